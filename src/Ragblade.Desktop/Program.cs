using Ragblade.Desktop;
using Ragblade.Desktop.Cli;

WindowsConsole.AttachToParent();

using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    // Ctrl+C ends the run cleanly, with its report.
    e.Cancel = true;
    stop.Cancel();
};

return CommandLine.Run(args, options => Launcher.Play(options, Console.Out, Console.Error, stop.Token), Console.Out, Console.Error);
