/*
 * Registers two root flags whose actions share one class and differ only in the install value
 * given to the constructor. When either flag is parsed, Invoke runs in place of a game start and
 * its return value becomes the exit code. It checks the platform first, then resolves the user's
 * data folder, and only then lets DesktopMenuEntry change files there.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using Ragblade.Desktop.Install;
using Ragblade.Game;

namespace Ragblade.Desktop.Cli;

/// <summary>`--install` and `--uninstall`: the game in the desktop's application menu of this user, or out of it again.</summary>
public sealed class DesktopMenuAction(bool install, TextWriter output, TextWriter errors, Func<string, string?> environment) : SynchronousCommandLineAction
{
    /// <summary>Adds both flags to the root command.</summary>
    public static void Install(RootCommand root, TextWriter output, TextWriter errors)
    {
        root.Options.Add(new Option<bool>("--install")
        {
            Description = "Add Ragblade to the application menu of this user (Linux), then exit.",
            Action = new DesktopMenuAction(true, output, errors, Environment.GetEnvironmentVariable),
        });
        root.Options.Add(new Option<bool>("--uninstall")
        {
            Description = "Remove what --install added, then exit.",
            Action = new DesktopMenuAction(false, output, errors, Environment.GetEnvironmentVariable),
        });
    }

    public override int Invoke(ParseResult parseResult)
    {
        if (!OperatingSystem.IsLinux())
        {
            errors.WriteLine("ragblade: the application menu entry is for Linux desktops; on this system, start Ragblade from its folder.");
            return CommandLine.UsageError;
        }

        // The lookup is passed in as a delegate, so the data folder depends on what the caller
        // supplies. An empty or relative XDG_DATA_HOME falls through to HOME.
        if (DesktopMenuEntry.ResolveDataHome(environment) is not { } dataHome)
        {
            errors.WriteLine("ragblade: neither XDG_DATA_HOME nor HOME is set, so there is no menu folder to write to.");
            return CommandLine.UsageError;
        }

        var entry = new DesktopMenuEntry(dataHome);
        try
        {
            if (install)
            {
                // Started through the dotnet host, the process path names the runtime, so the
                // entry needs both it and Ragblade.dll. Started from its own executable, the
                // process path alone is the command.
                var command = DesktopMenuEntry.LaunchCommand(Environment.ProcessPath ?? "", Path.Combine(AppContext.BaseDirectory, "Ragblade.dll"));
                // SavePng reports failure as false, which Install turns into an IOException, so a
                // failed icon also ends in the catch below with exit code 1.
                entry.Install(command, GameVersion.Current.Text, IconFile.SavePng);
                output.WriteLine($"Ragblade is in the application menu: {entry.EntryPath}");
                output.WriteLine($"Its icon: {entry.IconPath}");
            }
            else if (entry.Uninstall())
            {
                output.WriteLine($"Removed Ragblade from the application menu ({entry.EntryPath} and its icon).");
            }
            else
            {
                // Finding nothing to remove still returns 0, so a repeated uninstall succeeds.
                output.WriteLine($"Ragblade is not in the application menu ({entry.EntryPath} is not there); nothing to remove.");
            }

            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"ragblade: {ex.Message}");
            return 1;
        }
    }
}
