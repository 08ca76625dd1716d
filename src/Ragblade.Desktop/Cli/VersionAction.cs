using System.CommandLine;
using System.CommandLine.Invocation;
using Ragblade.Game;

namespace Ragblade.Desktop.Cli;

/// <summary>`--version`: the game's name, number and commit on one line, instead of the bare assembly version.</summary>
public sealed class VersionAction(TextWriter output) : SynchronousCommandLineAction
{
    public static string Line => $"Ragblade {GameVersion.Current.Text}";

    /// <summary>Points the root command's version option at this action.</summary>
    public static void Install(RootCommand root, TextWriter output)
    {
        foreach (var option in root.Options.OfType<VersionOption>())
        {
            option.Action = new VersionAction(output);
        }
    }

    public override int Invoke(ParseResult parseResult)
    {
        output.WriteLine(Line);
        return 0;
    }
}
