/*
 * Runs the game in a real window and judges it from outside: by exit code, error text, saved
 * screenshot and the count of pictures shown. Some tests go through Launcher.Play as a
 * command-line start would, one steps a GameWindow frame by frame, and the last runs a session
 * with WindowRunner and compares the picture's pixels with the scene it leaves behind. Files go
 * under one temporary folder, which Dispose removes.
 */
using System.Numerics;
using Ragblade.Desktop.Cli;
using Ragblade.Desktop.Window;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Storage;
using Ragblade.Engine.Ui;
using Ragblade.Game;

namespace Ragblade.Desktop.Tests;

public sealed class WindowSmokeTests : IDisposable
{
    /// <summary>
    /// Only a path: nothing is created here. xUnit builds a new instance for each test, so the
    /// random name gives each one its own folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"ragblade-window-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // A test that writes no files leaves no folder, and deleting a missing one would throw.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void The_window_opens_draws_the_level_and_saves_a_screenshot()
    {
        WindowTest.Run(() =>
        {
            // Neither the folder nor its "shots" subfolder is made by the test, so the run has to
            // create them for the file to be there.
            var shot = Path.Combine(_folder, "shots", "main.png");
            var code = Launcher.Play(
                new LaunchOptions { Frames = 20, DataDir = _folder, Screenshot = shot, WindowWidth = 640, WindowHeight = 360 },
                TextWriter.Null,
                TextWriter.Null,
                TestContext.Current.CancellationToken);

            Assert.Equal(0, code);
            var png = File.ReadAllBytes(shot);
            Assert.True(png.Length > 2000, $"{png.Length} bytes");
            // These four bytes open every PNG file, so a picture saved in another format under
            // this name fails.
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        });
    }

    // The frame that builds a new scene ends before the scene's parts start: drawn, it flashed the
    // bare scene (no fighter, "Level 1", no coins) between the arena and the main screen.
    [Fact]
    public void The_frame_that_builds_a_new_scene_keeps_the_last_picture_on_screen()
    {
        WindowTest.Run(() =>
        {
            using var session = new GameSession(new InMemorySettingsStore(), new Log(), seed: 1);
            using var window = new GameWindow(session.Runtime, 640, 360, fullscreen: false, "ragblade-handover-test") { KeepsPlacement = false };
            for (var i = 0; i < 20; i++)
            {
                window.Frame(session.Frame);
            }

            var shown = window.PicturesShown;
            // The scene is loaded inside the frame's own callback, after the session has advanced.
            // If 20 pictures were shown before, the count must still be 20 after this frame and 21
            // after the next.
            window.Frame(dt =>
            {
                session.Frame(dt);
                session.Runtime.LoadScene(SceneNames.Arena);
            });
            Assert.Equal(shown, window.PicturesShown);

            window.Frame(session.Frame);
            Assert.Equal(SceneNames.Arena, session.Runtime.ActiveSceneName);
            Assert.Equal(shown + 1, window.PicturesShown);
        });
    }

    // A file where the screenshot's folder goes crashed the run at its end with a stack trace; a
    // picture that could not be written ended with exit 0 as if saved.
    [Fact]
    public void A_screenshot_that_cannot_be_saved_ends_the_run_with_a_message_and_exit_2()
    {
        WindowTest.Run(() =>
        {
            // An ordinary file takes the place of the screenshot's parent folder, so no picture
            // can be created beneath it. The data folder lies beside it, which leaves the
            // screenshot as the only thing that fails.
            var blocker = Path.Combine(Directory.CreateDirectory(_folder).FullName, "blocker");
            File.WriteAllText(blocker, "");
            var errors = new StringWriter();
            var code = Launcher.Play(
                new LaunchOptions { Frames = 10, DataDir = Path.Combine(_folder, "data"), Screenshot = Path.Combine(blocker, "main.png"), WindowWidth = 640, WindowHeight = 360 },
                TextWriter.Null,
                errors,
                TestContext.Current.CancellationToken);

            Assert.Equal(CommandLine.UsageError, code);
            Assert.Contains("ragblade: could not save the screenshot to", errors.ToString());
            // Lines of a .NET stack trace start this way, so the player must get the message
            // without one.
            Assert.DoesNotContain("   at ", errors.ToString());
            // The file in the way must be neither replaced nor written to.
            Assert.Equal("", File.ReadAllText(blocker));
        });
    }

    [Fact]
    public void A_window_start_that_finds_no_level_closes_the_window_and_says_why()
    {
        WindowTest.Run(() =>
        {
            // The folder exists but holds nothing, so the start fails for want of levels and not
            // because of a missing path.
            var empty = Directory.CreateDirectory(Path.Combine(_folder, "no-levels")).FullName;
            var errors = new StringWriter();
            var code = Launcher.Play(
                new LaunchOptions { Frames = 5, DataDir = Path.Combine(_folder, "data"), LevelsDir = empty },
                TextWriter.Null,
                errors,
                TestContext.Current.CancellationToken);

            Assert.Equal(CommandLine.UsageError, code);
            Assert.Contains($"ragblade: no valid level in {empty}", errors.ToString());
            // Raylib keeps one window per process, so this shows that Play closed it before
            // returning.
            Assert.False(Raylib_cs.Raylib.IsWindowReady());
        });
    }

    [Fact]
    public void The_main_scene_shows_its_sky_gradient_lit_shapes_where_the_camera_maps_them_and_its_labels()
    {
        WindowTest.Run(() =>
        {
            var shot = Path.Combine(_folder, "main.png");
            var log = new Log();
            var lines = new MemoryLogSink();
            log.AddSink(lines);
            // The session outlives the run, so its camera, bodies and layout can still be read and
            // matched with the picture.
            using var session = new GameSession(new InMemorySettingsStore(), log, seed: 1);
            WindowRunner.Run(session, new LaunchOptions { Frames = 30, Screenshot = shot }, TestContext.Current.CancellationToken);
            var runtime = session.Runtime;
            Assert.Empty(lines.Errors);
            Assert.DoesNotContain(lines.Plain, line => line.StartsWith("screen font:", StringComparison.Ordinal));

            using var image = new ShotReader(shot);
            Assert.Equal((1280, 720), (image.Width, image.Height));

            // Sky: a clear column at the top, left of the level name, follows the scene's gradient row by row.
            var sky = runtime.RenderSettings.Sky!;
            // Rows count upwards from the bottom, so 719 is the top one. Row 660 lies (719 - 660)
            // / 719, about 0.08, of the way from the top colour to the bottom colour.
            foreach (var y in new[] { 716f, 690f, 660f })
            {
                var expected = Color.Lerp(sky.GetColor(RenderSettings.SkyTopColor), sky.GetColor(RenderSettings.SkyBottomColor), (719f - y) / 719f);
                var seen = image.At(400f, y);
                Assert.True(Distance(expected, seen) < 0.02f, $"sky at {y}: {seen} instead of {expected}");
            }

            // Lit shapes: each plain enemy in the picture (the drawn view frames the fighter and its
            // nearest enemy) has its trunk on the pixel the drawn view gives its centre, in its
            // material's hue, and its head sphere brighter on top than underneath.
            var camera = Camera.FindMain(runtime)!;
            var enemies = runtime.FindObjectsOfType<SkinnedBodyRenderer>()
                .Where(r => r.IsDrawn && r.SharedMaterial?.Name == "enemy")
                .Where(r => camera.DrawnWorldToScreenPoint(LimbCentre(r, "spine")) is { X: > 0f and < 1280f, Y: > 0f and < 720f })
                .ToList();
            // Without this, a picture with no enemy in view would pass, as the loop would check
            // nothing.
            Assert.NotEmpty(enemies);
            foreach (var body in enemies)
            {
                var at = camera.DrawnWorldToScreenPoint(LimbCentre(body, "spine"));
                var seen = image.At(at.X, at.Y);
                var baseColor = body.EffectiveMaterial!.Color;
                Assert.True(seen.R > seen.G * 1.5f && seen.R > seen.B * 1.5f, $"enemy body at {at}: {seen}");
                // Light and shade may change the red but only within bounds: a material red of 0.8
                // allows about 0.36 to 0.96 in the picture.
                Assert.InRange(seen.R / baseColor.R, 0.45f, 1.2f);

                // Takes two points 0.14 above and below the head's centre in the world, then maps
                // both to pixels to compare their brightness.
                var head = LimbCentre(body, "Head");
                var top = camera.DrawnWorldToScreenPoint(head + new Vector3(0f, 0.14f, 0f));
                var bottom = camera.DrawnWorldToScreenPoint(head - new Vector3(0f, 0.14f, 0f));
                if (runtime.ScreenLayer.HitTest(top.AsVector2()) is not null || runtime.ScreenLayer.HitTest(bottom.AsVector2()) is not null)
                {
                    // A main-screen button is drawn over this head.
                    continue;
                }

                Assert.True(ShotReader.Brightness(image.At(top.X, top.Y)) > ShotReader.Brightness(image.At(bottom.X, bottom.Y)) + 0.05f, "head is not lit from above");
            }

            // Text: the start label's box holds both the button's orange and the letters' white.
            var label = runtime.ScreenLayer.Layout().Single(i => i.Graphic is TextLabel { Text: "TAP TO START" });
            // Counts samples, not all pixels: with steps of 2 both ways, a box of 400 by 100 gives
            // 200 times 50, or 10000 samples.
            var (white, orange) = (0, 0);
            for (var x = label.LocalRect.X; x < label.LocalRect.X + label.LocalRect.Width; x += 2f)
            {
                for (var y = label.LocalRect.Y; y < label.LocalRect.Y + label.LocalRect.Height; y += 2f)
                {
                    // The box is in the label's own coordinates, so each sample is mapped to the
                    // screen before the picture is read.
                    var p = label.ToScreen(new Vector2(x, y));
                    var c = image.At(p.X, p.Y);
                    white += c.R > 0.95f && c.G > 0.95f && c.B > 0.95f ? 1 : 0;
                    // No sample counts twice: white needs blue above 0.95 and orange needs it
                    // below 0.3. Blends at the letters' edges may count as neither.
                    orange += c.R > 0.9f && c.G is > 0.45f and < 0.65f && c.B < 0.3f ? 1 : 0;
                }
            }

            Assert.True(white > 300, $"{white} white pixels of lettering");
            Assert.True(orange > 1000, $"{orange} orange pixels of button");
        });
    }

    /// <summary>
    /// Uses the point where the limb's mesh origin lands in the world. Single throws unless exactly
    /// one limb has the named bone.
    /// </summary>
    private static Vector3 LimbCentre(SkinnedBodyRenderer body, string bone) =>
        body.Limbs.Single(l => l.Bone.SceneObject.Name == bone).MeshToWorld.Translation;

    /// <summary>
    /// The largest difference in any one channel, leaving alpha out: differences of 0.01, 0.03 and
    /// 0.02 give 0.03, which the sky check's limit of 0.02 would refuse.
    /// </summary>
    private static float Distance(Color a, Color b) => MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));
}
