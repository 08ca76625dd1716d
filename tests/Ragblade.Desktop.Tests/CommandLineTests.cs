/*
 * Pins how the command line is read and refused. Parse hands the arguments to CommandLine.Run with
 * a callback that keeps the options instead of starting a game, so a test sees the exit code, both
 * text streams and whether a launch was reached. Good flags are compared as a whole LaunchOptions,
 * bad ones by exit code and message. Scripted frame times are also played back from the parsed
 * script, and window sizes go straight to ParseSize.
 */
using Ragblade.Desktop.Cli;

namespace Ragblade.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Options stays null unless Run calls the callback, so null means that nothing would have been
    /// launched. The callback returns 0, which lets a successful parse show as exit code 0.
    /// </summary>
    private static (int Code, LaunchOptions? Options, string Out, string Err) Parse(params string[] args)
    {
        LaunchOptions? seen = null;
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = CommandLine.Run(args, o =>
        {
            seen = o;
            return 0;
        }, output, errors);
        return (code, seen, output.ToString(), errors.ToString());
    }

    [Fact]
    public void Every_flag_reaches_the_launch_options()
    {
        // The seed is negative on purpose: "-7" begins like a flag and must still be read as the
        // value of --seed.
        var (code, options, _, err) = Parse("--frames", "600", "--autoplay", "--seed", "-7", "--data-dir", "/tmp/x",
            "--scene", "Arena", "--level", "4", "--screenshot", "a.png", "--report", "--windowed", "800x600", "--physics-threads", "4",
            "--levels", "/tmp/maps", "--check-levels", "--verbose");
        Assert.Equal(0, code);
        Assert.Equal("", err);
        // The whole object is compared by value, so a flag that also changed some other option
        // would fail here. One flag can set several: --windowed 800x600 fills the width, the
        // height and WindowSizeChosen.
        Assert.Equal(
            new LaunchOptions
            {
                Frames = 600,
                Autoplay = true,
                Seed = -7,
                DataDir = "/tmp/x",
                Scene = "Arena",
                Level = 4,
                Screenshot = "a.png",
                Report = true,
                WindowWidth = 800,
                WindowHeight = 600,
                WindowSizeChosen = true,
                PhysicsThreads = 4,
                Verbose = true,
                LevelsDir = "/tmp/maps",
                CheckLevels = true,
            },
            options);
        // Parsed apart from the long line above, because --headless is refused together with
        // --screenshot or --screenshot-levels.
        Assert.Equal("shots", Parse("--screenshot-levels", "shots").Options?.ScreenshotLevels);
        Assert.True(Parse("--headless").Options?.Headless);
    }

    [Fact]
    public void No_flags_mean_the_main_scene_in_a_1280_by_720_window()
    {
        var (code, options, _, _) = Parse();
        Assert.Equal(0, code);
        // Compared with an untouched LaunchOptions, so parsing no arguments must leave each
        // default as the type sets it.
        Assert.Equal(new LaunchOptions(), options);
    }

    /// <summary>
    /// Each row is a command line, split at single spaces, and a piece of the message it must give.
    /// Numeric rows sit just outside the accepted range: 0 and 1000001 for a level from 1 to
    /// 1000000, 65 for at most 64 threads, 601 for at most 600 seconds. The path rows need a system
    /// where /etc/passwd is a file and /tmp a folder.
    /// </summary>
    [Theory]
    [InlineData("--frames nope", "--frames takes a whole number, 0 or more, not 'nope'.")]
    [InlineData("--frames -1", "--frames takes a whole number, 0 or more, not '-1'.")]
    [InlineData("--level 0", "--level takes a whole number, from 1 to 1000000, not '0'.")]
    [InlineData("--level 1000001", "--level takes a whole number, from 1 to 1000000, not '1000001'.")]
    [InlineData("--level 2147483647", "not '2147483647'")]
    [InlineData("--data-dir ''", "--data-dir takes a folder, not an empty name.")]
    [InlineData("--data-dir BLANKS", "--data-dir takes a folder")]
    [InlineData("--seed 1.5", "--seed takes a whole number, not '1.5'.")]
    [InlineData("--scene Moon", "'Moon'")]
    [InlineData("--windowed 12x12", "--windowed takes a size such as 1280x720")]
    [InlineData("--windowed 800x600 --fullscreen", "exclude each other")]
    [InlineData("--frobnicate", "'--frobnicate'")]
    [InlineData("--physics-threads 0", "--physics-threads takes a whole number, from 1 to 64, not '0'.")]
    [InlineData("--physics-threads 65", "--physics-threads takes a whole number, from 1 to 64, not '65'.")]
    [InlineData("--physics-threads two", "--physics-threads takes a whole number, from 1 to 64, not 'two'.")]
    [InlineData("--headless --screenshot-levels shots", "--screenshot-levels draws each level in the window")]

    // A headless run has no frame to save; a file in the way of the picture's folder fails at once.
    [InlineData("--headless --screenshot shot.png", "--screenshot saves the window's last frame, so it cannot run with --headless.")]
    [InlineData("--screenshot /etc/passwd/shot.png", "--screenshot cannot save to '/etc/passwd/shot.png': /etc/passwd is a file, not a folder.")]
    [InlineData("--screenshot /tmp", "--screenshot cannot save to '/tmp': that is a folder.")]
    [InlineData("--screenshot-levels /etc/passwd", "--screenshot-levels cannot save into '/etc/passwd': that is a file.")]
    [InlineData("--screenshot-levels /etc/passwd/shots", "--screenshot-levels cannot save into '/etc/passwd/shots': /etc/passwd is a file, not a folder.")]
    // A flag left without its value, also where another check reads it.
    [InlineData("--windowed", "Required argument missing for option: '--windowed'")]
    [InlineData("--fullscreen --windowed", "--windowed and --fullscreen exclude each other.")]
    [InlineData("--headless --screenshot-levels", "--screenshot-levels draws each level in the window")]
    [InlineData("--frames", "Required argument missing for option: '--frames'")]
    [InlineData("--seed", "Required argument missing for option: '--seed'")]
    [InlineData("--level", "Required argument missing for option: '--level'")]
    [InlineData("--physics-threads", "Required argument missing for option: '--physics-threads'")]
    [InlineData("--data-dir", "Required argument missing for option: '--data-dir'")]
    [InlineData("--scene", "Required argument missing for option: '--scene'")]
    [InlineData("--ads", "Required argument missing for option: '--ads'")]
    [InlineData("--screenshot", "Required argument missing for option: '--screenshot'")]
    [InlineData("--levels", "Required argument missing for option: '--levels'")]
    [InlineData("--replay", "Required argument missing for option: '--replay'")]
    [InlineData("--windowed --headless", "--windowed takes a size such as 1280x720 (each side 160 to 8192), not '--headless'.")]
    [InlineData("--frame-times 1/60", "--frame-times sets a headless run's frame times, so it needs --headless.")]
    [InlineData("--headless --frame-times 1/0", "--frame-times: '1/0' is not a frame time from 0 to 600 seconds")]
    [InlineData("--headless --frame-times -0.5", "'-0.5' is not a frame time")]
    [InlineData("--headless --frame-times NaN", "'NaN' is not a frame time")]
    [InlineData("--headless --frame-times 601", "'601' is not a frame time")]
    [InlineData("--headless --frame-times 1/60,", "'' is not a frame time")]
    [InlineData("--headless --frame-times 1/30x0", "'1/30x0' repeats a frame time a whole number of times, 1 or more")]
    [InlineData("--headless --frame-times 1/30x", "'1/30x' repeats a frame time")]
    public void A_bad_flag_gets_a_clear_message_and_exit_code_2(string args, string message)
    {
        // '' stands for an empty argument and BLANKS for one of spaces, as a shell would pass them.
        var (code, options, _, err) = Parse([.. args.Split(' ').Select(a => a switch { "''" => "", "BLANKS" => "   ", _ => a })]);
        Assert.Equal(CommandLine.UsageError, code);
        // The refusal has to come before the launch callback, not out of a game already started.
        Assert.Null(options);
        Assert.Contains(message, err);
        // Lines of a .NET stack trace begin this way, so an exception dumped on the player fails
        // the test even when the message is in it.
        Assert.DoesNotContain("   at ", err);
    }

    [Fact]
    public void Scripted_frame_times_play_in_order_their_repeats_included_and_then_again()
    {
        // Four entries make five frames, since x2 plays 1/30 twice; the blank after the first
        // comma is ignored, and both 0 and a long 30 seconds are accepted.
        var (code, options, _, err) = Parse("--headless", "--frame-times", "1/30x2, 0.5,0,30");
        Assert.Equal(0, code);
        Assert.Equal("", err);
        var script = options!.FrameTimes!;
        // Seven reads of a five-frame script: the last two must be 1/30 again, which shows that it
        // starts over with the repeat intact.
        var played = Enumerable.Range(0, 7).Select(_ => script.Next()).ToArray();
        Assert.Equal([1f / 30f, 1f / 30f, 0.5f, 0f, 30f, 1f / 30f, 1f / 30f], played);
    }

    [Fact]
    public void Help_lists_the_flags_and_starts_nothing()
    {
        var (code, options, output, _) = Parse("--help");
        Assert.Equal(0, code);
        // Help ends with success like a normal run, so only the missing options show that no
        // launch took place.
        Assert.Null(options);
        Assert.Contains("--headless", output);
        Assert.Contains("--data-dir", output);
    }

    /// <summary>
    /// The second row uses the multiplication sign instead of the letter x; width comes first in
    /// both.
    /// </summary>
    [Theory]
    [InlineData("1280x720", 1280, 720)]
    [InlineData("720×1280", 720, 1280)]
    public void Window_sizes_take_either_cross(string text, int w, int h) => Assert.Equal((w, h), CommandLine.ParseSize(text));
}
