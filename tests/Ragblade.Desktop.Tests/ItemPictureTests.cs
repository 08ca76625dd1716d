/*
 * Draws a few window frames of the level scene, takes a screenshot and counts pixels in one skin's
 * body colour, to prove that the item's picture is really on the screen. Each test hands Shoot a
 * step that sets up the scene and a check that reads the image. The chest screen is steered by the
 * ownership lists in the settings store, the arena screen by a material property that holds the
 * skin's index.
 */
using System.Numerics;
using Ragblade.Desktop.Cli;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Storage;
using Ragblade.Game;
using Ragblade.Game.Scenes;

namespace Ragblade.Desktop.Tests;

/// <summary>The window draws each item from its model: the chest screen's best prize and an arena screen's skin.</summary>
public sealed class ItemPictureTests : IDisposable
{
    private const int PrizeSkin = 6;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"ragblade-pictures-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void The_best_prize_shows_the_prize_fighter_drawn_from_its_model()
    {
        WindowTest.Run(() =>
        {
            var store = new InMemorySettingsStore();
            // Every skin but one and every weapon are marked as owned, which leaves that skin as
            // the only prize still to win. The lists must be stored before the session starts on
            // this store.
            var owned = Enumerable.Repeat(1, RewardScreen.CatalogueSize).ToArray();
            owned[PrizeSkin] = 0;
            store.SetString("availableSkins", SaveManager.CompressString(owned));
            store.SetString("availableWeapons", SaveManager.CompressString([.. Enumerable.Repeat(1, RewardScreen.CatalogueSize)]));
            Shoot(store, "prize.png", runtime => runtime.FindObjectOfType<UIManager>()!.Gui_OpenRewardScreen(), (runtime, image) =>
            {
                var reward = runtime.FindObjectOfType<RewardScreen>()!;
                // The key is checked before the pixels, so a wrong choice of prize fails apart
                // from a picture that was not drawn.
                Assert.Equal(ItemPictureKeys.Key(SkinType.skin, PrizeSkin), reward._skinIcon!.PictureKey);
                // Single throws unless the icon is laid out exactly once. Its two corners may come
                // out in either order on the screen, which CountNear allows for.
                var icon = runtime.ScreenLayer.Layout().Single(i => i.Graphic == reward._skinIcon);
                var (min, max) = (icon.ToScreen(icon.LocalRect.Min), icon.ToScreen(icon.LocalRect.Max));
                Assert.True(CountNear(image, Catalogues.Skins[PrizeSkin].Body, min, max) > 40, "the best prize does not show the prize fighter");
            });
        });
    }

    [Fact]
    public void A_material_naming_a_skin_is_drawn_with_that_skins_picture()
    {
        WindowTest.Run(() =>
        {
            SceneObject? screen = null;
            Shoot(new InMemorySettingsStore(), "screen.png", runtime =>
            {
                // An arena screen: a flat box facing the camera, its material naming a skin.
                var camera = Camera.FindMain(runtime)!;
                screen = runtime.CreateObject("screen");
                // The offset runs along the world's axes and is not turned with the camera.
                screen.Transform.Position = camera.Transform.Position + new Vector3(3.2f, 0.6f, 8f);
                var tv = screen.AddComponent<Renderer>();
                tv.Shape = MeshShape.Box;
                tv.Size = new Vector3(1.6f, 1.6f, 0.05f);
                tv.SharedMaterial = new Material("tv screen") { Shader = ShaderKind.Unlit, Color = new Color(0.05f, 0.05f, 0.08f) };
                tv.SharedMaterial.SetFloat(ItemPictureKeys.PreviewSkinProperty, PrizeSkin);
            }, (runtime, image) =>
            {
                var camera = Camera.FindMain(runtime)!;
                var centre = camera.DrawnWorldToScreenPoint(screen!.Transform.Position).AsVector2();
                // 0.8 is half the box's width and height, so this is one corner of its face; the
                // opposite one is found below by mirroring it about the centre.
                var corner = camera.DrawnWorldToScreenPoint(screen.Transform.Position + new Vector3(0.8f, 0.8f, 0f)).AsVector2();
                Assert.True(CountNear(image, Catalogues.Skins[PrizeSkin].Body, centre - (corner - centre), corner) > 40, "the screen does not show the skin's picture");

                // Its own colour shows where the picture is clear.
                var dark = image.At(centre.X - ((corner.X - centre.X) * 0.9f), centre.Y - ((corner.Y - centre.Y) * 0.9f));
                // The sample lies nine tenths of the way from the centre to the mirrored corner,
                // just inside the box. The material's strongest channel is 0.08, well under the
                // limit.
                Assert.True(ShotReader.Brightness(dark) < 0.15f, $"the screen's own colour: {dark}");
            });
        });
    }

    /// <summary>A few window frames of the level scene after <paramref name="prepare"/>; <paramref name="check"/> reads the last one.</summary>
    private void Shoot(InMemorySettingsStore store, string name, Action<Engine.Runtime> prepare, Action<Engine.Runtime, ShotReader> check)
    {
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var session = new GameSession(store, log, seed: 1);
        try
        {
            // One frame runs before prepare, which looks up objects such as the main camera and
            // the UIManager in the scene.
            session.Frame(1f / 60f);
            var runtime = session.Runtime;
            prepare(runtime);
            var shot = Path.Combine(_folder, name);
            // The session has already counted a frame, so the limit is set four beyond its present
            // count.
            WindowRunner.Run(session, new LaunchOptions { Frames = session.Frames + 4, Screenshot = shot }, TestContext.Current.CancellationToken);
            // A logged error fails the test here, before the picture is judged.
            Assert.Empty(lines.Errors);
            using var image = new ShotReader(shot);
            check(runtime, image);
        }
        finally
        {
            session.Dispose();
        }
    }

    /// <summary>Pixels in the box whose hue is the colour's, at any brightness from dim to full.</summary>
    private static int CountNear(ShotReader image, Color colour, Vector2 a, Vector2 b)
    {
        // The corners may be given in any order, so they are sorted first.
        var (min, max) = (Vector2.Min(a, b), Vector2.Max(a, b));
        var count = 0;
        for (var x = min.X; x < max.X; x += 1f)
        {
            for (var y = min.Y; y < max.Y; y += 1f)
            {
                var seen = image.At(x, y);
                // The wanted colour is scaled to the seen pixel's brightest channel, then the
                // differences are added up. For (0.8, 0.4, 0.2), a seen (0.4, 0.2, 0.1) gives
                // scale 0.5 and difference 0, so it counts; a gray of 0.4 gives 0.5 and does not.
                // The colour needs a channel above 0, or the scale is infinite or not a number and
                // nothing counts.
                var scale = MathF.Max(seen.R, MathF.Max(seen.G, seen.B)) / MathF.Max(colour.R, MathF.Max(colour.G, colour.B));
                var near = MathF.Abs(seen.R - (colour.R * scale)) + MathF.Abs(seen.G - (colour.G * scale)) + MathF.Abs(seen.B - (colour.B * scale));
                count += scale is > 0.35f and < 1.3f && near < 0.08f ? 1 : 0;
            }
        }

        return count;
    }
}
