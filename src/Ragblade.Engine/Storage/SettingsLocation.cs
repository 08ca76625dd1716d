namespace Ragblade.Engine.Storage;

/// <summary>Where the stored settings live: the folder given on the command line, else the app's folder in the user's data folder.</summary>
public static class SettingsLocation
{
    public const string FileName = "settings.db";

    public static string ResolveFolder(string? dataDir, string appFolder, Func<string, string?> environment)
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

        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        return Path.Combine(home, ".local", "share", appFolder);
    }
}
