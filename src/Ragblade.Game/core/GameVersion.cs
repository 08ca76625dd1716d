using System.Reflection;

namespace Ragblade.Game;

/// <summary>
/// The game's version as the build stamped it: the project's number, plus the commit it was
/// built from when the build could see one ("0.1.0+3f2c9d1…").
/// </summary>
public sealed record GameVersion(string Number, string? Commit)
{
    private const int ShortCommitLength = 7;

    /// <summary>The version of this build of the game.</summary>
    public static GameVersion Current { get; } = Parse(
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>The commit cut to the length people quote; null when the build had none.</summary>
    public string? ShortCommit => Commit is { Length: > ShortCommitLength } full ? full[..ShortCommitLength] : Commit;

    /// <summary>"0.1.0 (3f2c9d1)", or just "0.1.0" for a build without a commit.</summary>
    public string Text => ShortCommit is { } commit ? $"{Number} ({commit})" : Number;

    /// <summary>Reads an informational version "number[+commit]"; anything missing reads as "0.0.0".</summary>
    public static GameVersion Parse(string? informational)
    {
        var text = informational?.Trim() ?? "";
        var plus = text.IndexOf('+', StringComparison.Ordinal);
        var number = (plus < 0 ? text : text[..plus]).Trim();
        var commit = plus < 0 ? null : text[(plus + 1)..].Trim();
        return new GameVersion(number.Length == 0 ? "0.0.0" : number, string.IsNullOrEmpty(commit) ? null : commit);
    }
}
