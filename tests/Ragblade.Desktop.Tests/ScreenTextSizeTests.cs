/*
 * Measures the game's on-screen texts with the real font and reports those that are too small,
 * overflow their box or leave the window. Each test hands Check to WindowTest.Run with a scene and
 * a window size. Check starts a session at that size, shows one panel at a time, lets it settle,
 * and walks the laid-out labels. Faults are collected across the panels and asserted once at the
 * end, so a single run lists them together.
 */
using Ragblade.Desktop.Window;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Storage;
using Ragblade.Engine.Ui;
using Ragblade.Game;
using Ragblade.Game.LocalServices;
using Ragblade.Game.Scenes;

namespace Ragblade.Desktop.Tests;

/// <summary>
/// Every screen laid out in a small upright window and measured with the real screen font:
/// each text is drawn at a readable size, inside its own box and inside the window.
/// </summary>
public class ScreenTextSizeTests
{
    // Each one runs in a process of its own, found by its name; a theory's rows would not be.
    [Fact]
    public void Every_text_of_the_level_scene_is_readable_and_fits_its_box_in_a_small_upright_window() =>
        WindowTest.Run(() => Check(SceneNames.Main, 405, 720));

    [Fact]
    public void Every_text_of_the_arena_is_readable_and_fits_its_box_in_a_small_upright_window() =>
        WindowTest.Run(() => Check(SceneNames.Arena, 405, 720));

    [Fact]
    public void Every_text_of_the_level_scene_fits_its_box_in_the_design_window() =>
        WindowTest.Run(() => Check(SceneNames.Main, 1280, 720));

    private static void Check(string scene, int width, int height)
    {
        var atlas = ScreenFont.Prepare();
        // A machine without a usable font skips the test, since nothing meaningful could be
        // measured.
        Assert.SkipWhen(atlas is null, "no TTF screen font on this machine");
        var font = atlas!.ForMeasuring();

        using var session = new GameSession(new InMemorySettingsStore(), new Engine.Diagnostics.Log(), seed: 1, scene: scene);
        var rt = session.Runtime;
        // Resized before the first frame, so that frame already runs at the tested size.
        rt.Display.Resize(width, height);
        session.Frame(GameSession.HeadlessFrameTime);

        // The ads' overlay too, held still so each of its panels can be shown in turn.
        var ads = AdsOverlayBuild.Build(rt, new LocalAdsService(new InMemorySettingsStore(), AdsAvailability.Ready));
        ads.Enabled = false;

        var ui = rt.FindObjectsOfType<UIManager>().Single();
        // A scene may have no pause menu; the null is carried into the list and dropped by OfType
        // below.
        var pause = rt.FindObjectOfType<PauseMenu>()?.panel;
        SceneObject?[] candidates =
        [
            ui._gameScreen, ui._mainScreen, ui._shopScreen, ui._questsScreen, ui._rewardScreen, ui._levelCompleteScreen,
                ui._gameOverScreen, ui._bonusLevelScreen, ui._arenaWin, pause, ads.consentPanel, ads.cardPanel, ads.banner,
            ];
        var screens = candidates.OfType<SceneObject>().ToList();
        // Guards against lookups that quietly found next to nothing, which would leave the loop
        // with little to check.
        Assert.True(screens.Count >= 2, $"only {screens.Count} screens found in {scene}");

        var faults = new List<string>();
        // Reused for each label: after Fit its count is taken as the number of lines and its
        // maximum as the widest line.
        var widths = new List<float>();
        foreach (var shown in screens)
        {
            foreach (var other in screens)
            {
                other.SetActive(other == shown);
            }

            // A few frames, so fits, animations in and texts filled on enable have settled.
            for (var i = 0; i < 90; i++)
            {
                session.Frame(GameSession.HeadlessFrameTime);
            }

            var texts = 0;
            foreach (var item in rt.ScreenLayer.Layout())
            {
                // Pictures, blank labels and fully transparent items show no text to read, so they
                // are neither measured nor counted.
                if (item.Graphic is not TextLabel label || string.IsNullOrWhiteSpace(label.Text) || item.Alpha <= 0f)
                {
                    continue;
                }

                texts++;
                var at = ScreenDrawer.Placement.Of(item, height);
                // A label that may shrink is fitted to its box width, and one that may not gets no
                // limit, so its overflow is caught below. A font size of 40 at scale 0.5 asks for
                // 20 px.
                var size = TextSizing.Fit(font, label.Text, label.FontSize * at.Scale, label.ShrinkToFit ? at.Size.X : float.PositiveInfinity, widths);
                var widest = widths.Max();
                var where = $"{shown.Name}/{Path(item.Element)} \"{label.Text.Replace('\n', '|')}\"";
                if (size < TextSizing.MinimumPixels - 0.01f)
                {
                    faults.Add($"{where}: {size:0.0} px");
                }

                if (widest > at.Size.X + 1f)
                {
                    faults.Add($"{where}: {widest:0} px wide in a {at.Size.X:0} px box");
                }

                // Allows 15 percent and one pixel over. Two lines of 20 px need 40: a 34 px box
                // allows 40.1 and passes, a 33 px box allows 38.95 and fails.
                if (size * widths.Count > at.Size.Y * 1.15f + 1f)
                {
                    faults.Add($"{where}: {size * widths.Count:0} px tall in a {at.Size.Y:0} px box");
                }

                var box = at.AxisAligned;
                // One pixel of slack on each side keeps rounding from counting as a fault.
                if (box.X < -1f || box.Y < -1f || box.X + box.Width > width + 1f || box.Y + box.Height > height + 1f)
                {
                    faults.Add($"{where}: box {box.X:0},{box.Y:0} {box.Width:0}x{box.Height:0} leaves the window");
                }
            }

            // A panel without a measured text would pass the checks above without having been
            // tested.
            Assert.True(texts > 0, $"{shown.Name} drew no text");
        }

        Assert.True(faults.Count == 0, $"{faults.Count} texts at {width}x{height}:\n" + string.Join('\n', faults));
    }

    /// <summary>
    /// Names an element by itself and at most two parents, collected upwards and then reversed:
    /// Canvas/Shop/Buy/Label gives Shop/Buy/Label.
    /// </summary>
    private static string Path(SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t is not null && names.Count < 3; t = t.Parent)
        {
            names.Add(t.SceneObject.Name);
        }

        names.Reverse();
        return string.Join('/', names);
    }
}
