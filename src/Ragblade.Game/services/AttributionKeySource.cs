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

    /// <summary>The key is 32 characters; a file this large holds something else.</summary>
    public const int MaxKeyFileBytes = 4096;

    public static ApiKey? Resolve(Func<string, string?> environment, string dataFolder, Log log)
    {
        var text = environment(EnvironmentVariable);
        var keyFile = Path.Combine(dataFolder, KeyFileName);
        if (string.IsNullOrWhiteSpace(text) && File.Exists(keyFile))
        {
            text = ReadKeyFile(keyFile, log);
            if (text is null)
            {
                return null;
            }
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

    /// <summary>
    /// Null, with an error line saying why, unless the key file is one to read. Reads the key file only when it is a regular file of 1 to 4096 bytes. A pipe, a device or an
    /// empty file all report no length (a link counts as what it leads to), so none is opened — opening a pipe would wait for a writer for ever.
    /// </summary>
    private static string? ReadKeyFile(string path, Log log)
    {
        try
        {
            // A link is judged by what it finally leads to, which is what opening it reads.
            var info = new FileInfo(path);
            if (info.LinkTarget is not null)
            {
                info = info.ResolveLinkTarget(returnFinalTarget: true) as FileInfo ?? info;
            }

            if (!info.Exists || info.Length is < 1 or > MaxKeyFileBytes)
            {
                log.Error($"attribution: off, {path} is not a regular file of 1 to {MaxKeyFileBytes} bytes");
                return null;
            }

            using var file = info.OpenRead();
            var buffer = new byte[MaxKeyFileBytes];
            var read = file.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
            return System.Text.Encoding.UTF8.GetString(buffer, 0, read);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"attribution: off, {path} cannot be read ({ex.Message})");
            return null;
        }
    }

    public static bool IsWellFormed(string key) =>
        key.Length == KeyLength && key.All(c => c is (>= 'A' and <= 'Z') or (>= '0' and <= '9'));
}
