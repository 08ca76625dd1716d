namespace Ragblade.Engine.Storage;

/// <summary>Where the stored settings live: the folder given on the command line, else the app's folder in the user's data folder.</summary>
public static class SettingsLocation
{
    public const string FileName = "settings.db";

    public static string ResolveFolder(string? dataDir, string appFolder, Func<string, string?> environment) =>
        ResolveFolder(dataDir, appFolder, environment, OperatingSystem.IsWindows());

    /// <summary>
    /// The flag's folder, else the app's folder in $XDG_DATA_HOME; on Windows without
    /// XDG_DATA_HOME the user's local application data (where that system keeps a program's
    /// saves), elsewhere ~/.local/share.
    /// </summary>
    public static string ResolveFolder(string? dataDir, string appFolder, Func<string, string?> environment, bool windows)
    {
        if (!string.IsNullOrWhiteSpace(dataDir))
        {
            return Path.GetFullPath(dataDir);
        }

        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, appFolder);
        }

        if (windows && environment("LOCALAPPDATA") is { Length: > 0 } local && Path.IsPathRooted(local))
        {
            return Path.Combine(local, appFolder);
        }

        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        return Path.Combine(home, ".local", "share", appFolder);
    }
}
