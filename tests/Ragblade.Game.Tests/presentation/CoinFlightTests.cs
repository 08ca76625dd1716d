/*
 * Follows the coins of a won level from payment to arrival: they are counted at once, stay undrawn
 * until the finisher lets the panel appear, and are gone at the end.
 */
using Ragblade.Game.Scenes;
using Ragblade.Game.Tests.ui;

namespace Ragblade.Game.Tests.presentation;

public class CoinFlightTests
{
    [Fact]
    public void Coins_paid_fly_to_the_counter_and_are_gone_once_there()
    {
        using var h = new LevelSceneHarness();
        using var effects = new FightPresentation(h.Runtime, new FinisherLook(() => GameEffects.FinisherCoins, () => GameEffects.FinisherConfetti, GameIcons.Coin));
        effects.Advance(1f / 60f);
        Assert.Equal(0, effects.Coins.InFlight);

        // Winning pays the result's coins: a handful fly, and the counter already shows the total.
        h.WinLevel();
        var paid = h.Coins;
        Assert.True(paid > 0);
        // The number in flight is a small handful whatever the sum, while the counter shows the
        // full amount without waiting for them.
        Assert.InRange(effects.Coins.InFlight, 3, 10);
        Assert.Equal(paid.ToString(System.Globalization.CultureInfo.InvariantCulture), h.Hud._coinsText!.Text);

        // They wait unseen while the finisher holds the panel back, then fly.
        var hiddenFrames = 0;
        // 150 steps of 1/60 s make 2.5 s, long enough to outlast both the wait and the flight.
        for (var i = 0; i < 150; i++)
        {
            effects.Advance(1f / 60f);
            h.Frame();
            if (effects.CurrentBeat is { } beat && beat.PanelAlpha(effects.BeatTime) < 1f)
            {
                Assert.DoesNotContain(h.Runtime.ScreenLayer.Layout(), item => item.Element.Name == "flying coin");
                hiddenFrames++;
            }
        }

        // Guards the check inside the loop, which would pass unnoticed if the finisher never held
        // the panel back.
        Assert.True(hiddenFrames > 30, $"{hiddenFrames} frames of the finisher");

        Assert.Equal(0, effects.Coins.InFlight);
        Assert.DoesNotContain(h.Runtime.ScreenLayer.Layout(), item => item.Element.Name == "flying coin");

        // Spending flies nothing.
        h.Game.SpendCoins(paid);
        Assert.Equal(0, effects.Coins.InFlight);
    }
}
