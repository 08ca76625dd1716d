using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Services;

namespace Ragblade.Game.LocalServices;

/// <summary>
/// Finds the attribution API key: the environment first, then a key file in the data folder.
/// It is never built in and never logged in the clear; without a valid one attribution is off.
/// </summary>
public static class AttributionKeySource
{
    public const string EnvironmentVariable = "RAGBLADE_ATTRIBUTION_KEY";
    public const string KeyFileName = "attribution.key";
    public const int KeyLength = 32;

    public static ApiKey? Resolve(Func<string, string?> environment, string dataFolder, Log log)
    {
        var text = environment(EnvironmentVariable);
        var keyFile = Path.Combine(dataFolder, KeyFileName);
        if (string.IsNullOrWhiteSpace(text) && File.Exists(keyFile))
        {
            text = File.ReadAllText(keyFile);
        }

        text = text?.Trim();
        if (string.IsNullOrEmpty(text))
        {
            log.Info($"attribution: off, no API key (set {EnvironmentVariable} or write it to {keyFile})");
            return null;
        }

        if (!IsWellFormed(text))
        {
            log.Info($"attribution: off, the API key is not {KeyLength} upper-case letters and digits");
            return null;
        }

        return new ApiKey(text);
    }

    public static bool IsWellFormed(string key) =>
        key.Length == KeyLength && key.All(c => c is (>= 'A' and <= 'Z') or (>= '0' and <= '9'));
}
