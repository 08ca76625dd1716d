/*
 * Turns the raw arguments into a `LaunchOptions` and hands it to the `play` callback. `Run`
 * declares the options, adds the rules that hold between them, parses, and stops with a usage
 * error before `play` if anything was recorded. Parsers and validators report by adding errors to
 * the parse result, so several problems can be printed at once. Only a clean parse is invoked,
 * which runs either `play` or another action such as help. The class keeps no state between calls.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Ragblade.Game;
using Ragblade.Game.LocalServices;

namespace Ragblade.Desktop.Cli;

/// <summary>Parses the flags; a bad flag or value gets a clear message and exit code 2.</summary>
public static class CommandLine
{
    public const int UsageError = 2;

    /// <summary>
    /// Why a picture cannot be saved at <paramref name="file"/>, found before the run plays (so
    /// nothing is written for nothing): a folder where the file goes, or a file where a folder
    /// of its path goes. Null when the path can be tried.
    /// </summary>
    public static string? ScreenshotPathProblem(string file) => PicturePathProblem(file, isFolder: false);

    /// <summary>The same for the folder of <c>--screenshot-levels</c>: a file where it or a folder of its path goes.</summary>
    public static string? PictureFolderProblem(string folder) => PicturePathProblem(folder, isFolder: true);

    /// <summary>
    /// Checks the target itself, then walks up its parents until one exists. It only looks at the
    /// disk and creates nothing, so null means that no obstacle was seen, not that the save will
    /// succeed. For `shots/a/b.png` with `shots` a plain file, `shots/a` is neither file nor
    /// folder, so the walk goes on to `shots` and reports that one.
    /// </summary>
    private static string? PicturePathProblem(string given, bool isFolder)
    {
        string path;
        try
        {
            // Makes a relative name absolute, so that the walk below has parents to visit. A name
            // with a null character, for one, throws here, and the catch turns that into a message
            // instead of a crash during validation.
            path = Path.GetFullPath(given);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return isFolder ? "not a folder name" : "not a file name";
        }

        // Only the wrong kind of entry is refused: an existing file passes as a picture's target,
        // and an existing folder passes as a picture folder.
        if (!isFolder && (given.Length == 0 || Directory.Exists(path)))
        {
            return "that is a folder";
        }

        if (isFolder && File.Exists(path))
        {
            return "that is a file";
        }

        // The nearest existing ancestor decides. `GetDirectoryName` gives null above the root,
        // which ends the loop.
        for (var folder = Path.GetDirectoryName(path); !string.IsNullOrEmpty(folder); folder = Path.GetDirectoryName(folder))
        {
            // Missing folders below this one are no problem to report, and everything above an
            // existing folder must be a folder too, so the walk can stop.
            if (Directory.Exists(folder))
            {
                return null;
            }

            if (File.Exists(folder))
            {
                return $"{folder} is a file, not a folder";
            }
        }

        // Reached when no parent exists or the path is itself a root; the save is then left to be
        // tried.
        return null;
    }

    /// <summary>Runs <paramref name="play"/> with the parsed options, or prints help or errors.</summary>
    public static int Run(string[] args, Func<LaunchOptions, int> play, TextWriter output, TextWriter errors)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window, at a fixed frame time." };
        // Zero is accepted, and null means that the flag was not given.
        var frames = new Option<long?>("--frames")
        {
            Description = "Stop after N frames.",
            HelpName = "N",
            CustomParser = r => WholeNumber(r, 0, long.MaxValue),
        };
        var autoplay = new Option<bool>("--autoplay") { Description = "A built-in player presses, drags and taps through screens." };
        // The cast cannot overflow, because `WholeNumber` has already held the value to the range
        // of an int; a null stays null. The same goes for the other int options.
        var seed = new Option<int?>("--seed")
        {
            Description = "Seed of the game's random source.",
            HelpName = "N",
            CustomParser = r => (int?)WholeNumber(r, int.MinValue, int.MaxValue),
        };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder of the stored settings.", HelpName = "DIR" };
        dataDir.Validators.Add(r =>
        {
            // An empty value would quietly mean the real user folder, the opposite of what was asked.
            if (r.Tokens.Count > 0 && string.IsNullOrWhiteSpace(r.GetValueOrDefault<string?>()))
            {
                r.AddError("--data-dir takes a folder, not an empty name.");
            }
        });
        var scene = new Option<string>("--scene") { Description = "Scene to start in.", DefaultValueFactory = _ => "Main" };
        // Any other name is a parse error, so `play` gets one of these two.
        scene.AcceptOnlyFromAmong("Main", "Arena");
        // The help text and the parser take their upper limit from the same constant, so they
        // cannot drift apart.
        var level = new Option<int?>("--level")
        {
            Description = $"Level number to start at (1 to {Game.LevelLoader.MaxLevel}).",
            HelpName = "N",
            CustomParser = r => (int?)WholeNumber(r, 1, Game.LevelLoader.MaxLevel),
        };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame as PNG (window mode).", HelpName = "FILE" };
        var report = new Option<bool>("--report") { Description = "Print one JSON line with the run's figures at exit." };
        var windowed = new Option<string?>("--windowed") { Description = "Window size, such as 1280x720.", HelpName = "WxH" };
        windowed.Validators.Add(r =>
        {
            // The size is only checked here and stays text; the action parses it again. A null
            // text is passed over.
            if (r.GetValueOrDefault<string?>() is { } text && ParseSize(text) is null)
            {
                r.AddError($"--windowed takes a size such as 1280x720 (each side 160 to 8192), not '{text}'.");
            }
        });
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen." };
        var verbose = new Option<bool>("--verbose") { Description = "Show every log line on the terminal, not only errors, and add the tracing lines to the log." };
        var ads = new Option<AdsAvailability>("--ads")
        {
            Description = "Whether ads are ready to show: ready or none.",
            HelpName = "ready|none",
            DefaultValueFactory = _ => AdsAvailability.Ready,
            CustomParser = ParseAds,
        };

        // Left null when not given, so that `play` can tell "no choice" from an explicit 1.
        var physicsThreads = new Option<int?>("--physics-threads")
        {
            Description = "Step the physics on N threads, with the same results (default: the stored setting, else 1).",
            HelpName = "N",
            CustomParser = r => (int?)WholeNumber(r, 1, GameSession.MaxPhysicsThreads),
        };

        var levels = new Option<string?>("--levels") { Description = "Folder of the level maps (default: beside the executable).", HelpName = "DIR" };
        var checkLevels = new Option<bool>("--check-levels") { Description = "Validate every level file, print a table; with --autoplay play each one." };
        var screenshotLevels = new Option<string?>("--screenshot-levels") { Description = "Save a picture of each level at its start (window mode).", HelpName = "DIR" };
        var monkey = new Option<int?>("--monkey")
        {
            Description = "Headless soak: N seeds of random taps, drags, keys and restarts, each checked after every frame.",
            HelpName = "N",
            CustomParser = r => (int?)WholeNumber(r, 1, 100_000),
        };
        var replay = new Option<string?>("--replay") { Description = "Play a recording back (window or --headless).", HelpName = "FILE" };
        var frameTimes = new Option<FrameTimeScript?>("--frame-times")
        {
            Description = "Headless: play these frame times over and over instead of 1/60 s, such as 1/30x20,0.5,1/144.",
            HelpName = "LIST",
            CustomParser = r =>
            {
                // Joining with commas makes separate tokens read like one list: `1/30x20` and
                // `0.5` become `1/30x20,0.5`.
                var text = string.Join(',', r.Tokens.Select(t => t.Value));
                var script = FrameTimeScript.Parse(text, out var problem);
                if (script is null)
                {
                    // The null script returned after this never reaches `play`, since the recorded
                    // error ends `Run` first.
                    r.AddError($"--frame-times: {problem}.");
                }

                return script;
            },
        };

        // Declaring an option is not enough: it is recognised only once it has been added to the
        // root, here or just below.
        var root = new RootCommand("Ragblade: steer a ragdoll swordsman with one gesture.")
        {
            headless, frames, autoplay, seed, dataDir, scene, level, screenshot, report, windowed, fullscreen, ads,
            physicsThreads,
            levels, checkLevels, screenshotLevels, replay, frameTimes, monkey,
        };
        root.Options.Add(verbose);
        // Both installers are handed the root before `Parse`, which works on the commands and
        // options present at that moment.
        VersionAction.Install(root, output);
        DesktopMenuAction.Install(root, output, errors);
        // Rules between flags sit on the root, where the result of each option can be looked up.
        // The checks are independent, so one bad command line can collect several of these
        // messages.
        root.Validators.Add(r =>
        {
            // Whether a flag was given, not its value: reading a value that is missing throws,
            // and that flag already has its own error.
            if (r.GetResult(windowed) is not null && r.GetValue(fullscreen))
            {
                r.AddError("--windowed and --fullscreen exclude each other.");
            }

            if (r.GetResult(monkey) is not null && !r.GetValue(headless))
            {
                r.AddError("--monkey runs without a window: add --headless.");
            }

            if (r.GetResult(screenshotLevels) is not null && r.GetValue(headless))
            {
                r.AddError("--screenshot-levels draws each level in the window, so it cannot run with --headless.");
            }

            // A headless run has no picture to save: it ended with exit 0 and no file.
            if (r.GetResult(screenshot) is not null && r.GetValue(headless))
            {
                r.AddError("--screenshot saves the window's last frame, so it cannot run with --headless.");
            }

            if (r.GetResult(frameTimes) is not null && !r.GetValue(headless))
            {
                r.AddError("--frame-times sets a headless run's frame times, so it needs --headless.");
            }

            // The pattern asks for exactly one token, so `Tokens[0]` exists; a flag without its
            // value is skipped here. The path is tested now, before any frame is played.
            if (r.GetResult(screenshot) is { Tokens.Count: 1 } shot && ScreenshotPathProblem(shot.Tokens[0].Value) is { } problem)
            {
                r.AddError($"--screenshot cannot save to '{shot.Tokens[0].Value}': {problem}.");
            }

            if (r.GetResult(screenshotLevels) is { Tokens.Count: 1 } shots && PictureFolderProblem(shots.Tokens[0].Value) is { } folderProblem)
            {
                r.AddError($"--screenshot-levels cannot save into '{shots.Tokens[0].Value}': {folderProblem}.");
            }
        });

        ParseResult parsed = root.Parse(args);
        // Every recorded error gets its own line, and `play` is not called.
        if (parsed.Errors.Count > 0)
        {
            foreach (var error in parsed.Errors)
            {
                errors.WriteLine($"ragblade: {error.Message}");
            }

            errors.WriteLine("Try 'ragblade --help'.");
            return UsageError;
        }

        // Filled in by the action below. It stays 0 when `Invoke` runs something else, such as
        // help.
        var exitCode = 0;
        root.SetAction(result =>
        {
            // The null-forgiving `!` holds because the validator has already refused text that
            // `ParseSize` cannot read, and the default is a valid size. `WindowSizeChosen` below
            // keeps an explicit 1280x720 apart from this default.
            var size = ParseSize(result.GetValue(windowed) ?? "1280x720")!.Value;
            exitCode = play(new LaunchOptions
            {
                Headless = result.GetValue(headless),
                Frames = result.GetValue(frames),
                Autoplay = result.GetValue(autoplay),
                Seed = result.GetValue(seed),
                DataDir = result.GetValue(dataDir),
                Scene = result.GetValue(scene) ?? "Main",
                Level = result.GetValue(level),
                Screenshot = result.GetValue(screenshot),
                Report = result.GetValue(report),
                WindowWidth = size.Width,
                WindowHeight = size.Height,
                Fullscreen = result.GetValue(fullscreen),
                WindowSizeChosen = result.GetValue(windowed) is not null,
                Ads = result.GetValue(ads),
                PhysicsThreads = result.GetValue(physicsThreads),
                Verbose = result.GetValue(verbose),
                LevelsDir = result.GetValue(levels),
                CheckLevels = result.GetValue(checkLevels),
                ScreenshotLevels = result.GetValue(screenshotLevels),
                Replay = result.GetValue(replay),
                FrameTimes = result.GetValue(frameTimes),
                Monkey = result.GetValue(monkey),
            });
        });
        // Sends what the library prints itself, such as help, to the caller's writers instead of
        // the console.
        var invocation = new InvocationConfiguration { Output = output, Error = errors };
        var helpOrRun = parsed.Invoke(invocation);
        // A non-zero result from `Invoke` itself wins, because `exitCode` may still be 0 then;
        // otherwise the code from `play` is returned.
        return helpOrRun != 0 ? helpOrRun : exitCode;
    }

    /// <summary>"1280x720" or "1280×720"; null when not a sensible window size.</summary>
    public static (int Width, int Height)? ParseSize(string text)
    {
        // Exactly two parts are needed, so `1280x720x32` is refused. `NumberStyles.None` allows
        // digits only, without signs or spaces, and both limits are inclusive: 160 passes, 159
        // does not.
        var parts = text.Split('x', '×', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 160 and <= 8192 && h is >= 160 and <= 8192)
        {
            return (w, h);
        }

        return null;
    }

    /// <summary>
    /// Matches the text against the enum's names, ignoring case, so `READY` works but a number does
    /// not. A new enum member would be accepted at once, while the help and the error message spell
    /// out their two words by hand.
    /// </summary>
    private static AdsAvailability ParseAds(ArgumentResult result)
    {
        var text = string.Join(' ', result.Tokens.Select(t => t.Value));
        foreach (var ads in Enum.GetValues<AdsAvailability>())
        {
            if (string.Equals(text, ads.ToString(), StringComparison.OrdinalIgnoreCase))
            {
                return ads;
            }
        }

        result.AddError($"--ads takes 'ready' or 'none', not '{text}'.");
        // Only fills the return value: the error just added makes `Run` return before the options
        // are read.
        return AdsAvailability.Ready;
    }

    /// <summary>
    /// Parses as a long first and checks the range afterwards, so a value too big for an int gets a
    /// message instead of wrapping in the caller's cast. A leading sign is allowed; decimals and
    /// spaces are not. On failure it adds an error and returns null.
    /// </summary>
    private static long? WholeNumber(ArgumentResult result, long minimum, long maximum)
    {
        var name = result.Parent is OptionResult option ? option.Option.Name : "the value";
        // Several tokens are joined with spaces, which cannot parse as a number, so they end in
        // the error below with the whole text quoted.
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : string.Join(' ', result.Tokens.Select(t => t.Value));
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            && value >= minimum && value <= maximum)
        {
            return value;
        }

        // A limit that is just the type's maximum is not shown: `--frames -1` gives "0 or more",
        // while `--monkey 200000` gives "from 1 to 100000". With `int.MinValue` as the minimum, as
        // for `--seed`, the range is left out altogether.
        var range = maximum == long.MaxValue || maximum == int.MaxValue ? $"{minimum} or more" : $"from {minimum} to {maximum}";
        result.AddError(minimum == int.MinValue
            ? $"{name} takes a whole number, not '{text}'."
            : $"{name} takes a whole number, {range}, not '{text}'.");
        return null;
    }
}
