namespace Ragblade.Engine.Services;

/// <summary>
/// A service's secret key. It prints masked, so a log line or an exception message that
/// mentions it by accident does not give it away.
/// </summary>
public sealed class ApiKey : IEquatable<ApiKey>
{
    private const int VisibleTail = 4;

    public ApiKey(string value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(value);
        Value = value;
    }

    /// <summary>The key itself, for the service that sends it; never for log lines.</summary>
    public string Value { get; }

    /// <summary>Only the last few characters, behind asterisks.</summary>
    public string Masked => Value.Length <= VisibleTail * 2
        ? new string('*', Value.Length)
        : new string('*', Value.Length - VisibleTail) + Value[^VisibleTail..];

    public bool Equals(ApiKey? other) => other is not null && string.Equals(Value, other.Value, StringComparison.Ordinal);

    public override bool Equals(object? obj) => Equals(obj as ApiKey);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Value);

    public override string ToString() => Masked;
}
