/*
 * Checks which of two heights the headshot call-out takes when enemy health bars are in its way,
 * in portrait and landscape windows. The test starts a level, collects the visible bars, moves
 * them to chosen screen points, raises the headshot event and reads the height from the HUD. The
 * high place is preferred, the low one is used when only the high one is covered, and with both
 * covered the call-out stays high.
 */
using System.Numerics;
using Ragblade.Engine.Rendering;
using Ragblade.Game.Scenes;
using Ragblade.Game.Tests.ui;

namespace Ragblade.Game.Tests.presentation;

public class CallOutPlacementTests
{
    [Theory]
    [InlineData(405, 720)]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void The_headshot_call_out_steps_off_an_enemys_health_bar_and_stays_put_when_it_cannot(int width, int height)
    {
        using var h = new LevelSceneHarness();
        h.Runtime.Display.Resize(width, height);
        using var effects = new FightPresentation(h.Runtime, new FinisherLook(() => GameEffects.FinisherCoins, () => GameEffects.FinisherConfetti, GameIcons.Coin));
        h.StartLevel();
        for (var i = 0; i < 30; i++)
        {
            h.Frame();
            effects.Advance(1f / 60f);
        }

        var camera = Camera.FindMain(h.Runtime)!;
        var bars = h.Game.EnemiesOnLevel.Select(e => e.GetComponent<Entity>()!.healthBar).Where(b => b.SceneObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(bars);
        var hud = effects.Hud;

        // Each bar is put where the drawn picture shows it at a screen point, none under either place first.
        void Place(HealthBar bar, Vector2 screen)
        {
            // The view is in perspective and may tilt: a few steps home in.
            for (var step = 0; step < 8; step++)
            {
                var at = bar.Transform.Position;
                var p = camera.DrawnWorldToScreenPoint(at);
                // Moving one world unit along each axis shows how many pixels a unit is worth
                // here, and the remaining pixel error is divided by that. With 50 pixels to the
                // unit, an error of 100 moves the bar 2 units. Perspective makes this approximate,
                // so it is repeated.
                var dx = camera.DrawnWorldToScreenPoint(at + Vector3.UnitX).X - p.X;
                var dy = camera.DrawnWorldToScreenPoint(at + Vector3.UnitY).Y - p.Y;
                bar.Transform.Position = at + new Vector3((screen.X - p.X) / dx, (screen.Y - p.Y) / dy, 0f);
            }

            var shown = camera.DrawnWorldToScreenPoint(bar.Transform.Position);
            // Guards the set-up: a bar that missed its point would make the height checks below
            // meaningless.
            Assert.True(Vector2.Distance(screen, new Vector2(shown.X, shown.Y)) < 2f, $"the bar landed at {shown}, not {screen}");
        }

        Vector2 Middle(float callOut)
        {
            var (low, high) = hud.CallOutRect(callOut, width, height);
            return (low + high) / 2f;
        }

        // A full window height outside the picture, so a bar parked here covers neither place.
        var nowhere = new Vector2(width / 2f, -height);
        foreach (var bar in bars)
        {
            Place(bar, nowhere);
        }

        // The third case shifts the bar a quarter of the width sideways, which must still count as
        // covering the high place.
        var cases = new (Vector2? First, Vector2? Second, float Expected)[]
        {
            (null, null, FightHud.CallOutHigh),
            (Middle(FightHud.CallOutHigh), null, FightHud.CallOutLow),
            (Middle(FightHud.CallOutHigh) + new Vector2(0.25f * width, 0f), null, FightHud.CallOutLow),
            (Middle(FightHud.CallOutLow), null, FightHud.CallOutHigh),
            (Middle(FightHud.CallOutHigh), Middle(FightHud.CallOutLow), FightHud.CallOutHigh),
        };
        foreach (var (first, second, expected) in cases)
        {
            // Bars keep their position between cases, so both are placed anew each time and a null
            // sends one out of the picture.
            Place(bars[0], first ?? nowhere);
            if (bars.Count > 1)
            {
                Place(bars[1], second ?? nowhere);
            }
            else if (second is not null)
            {
                // With a single bar the case that covers both places cannot be set up, so it is
                // skipped.
                continue;
            }

            Quests.OnMakeHeadShot?.Invoke(0);
            Assert.Equal("HEADSHOT", hud.CallOutText);
            Assert.Equal(expected, hud.CallOutHeight);
        }
    }
}
