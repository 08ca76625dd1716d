/*
 * Checks when coins fly to the HUD's counter and when HUD parts are drawn. Each test runs a level
 * scene with the fight effects on top, and calls the effects' Advance after changing a screen and
 * before reading a drawn alpha. Coins fly when they are paid with the HUD's pill in view, and not
 * when they are spent or gained in the shop or the chests. The last test checks the edge arrows in
 * the same way.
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
        // The number in flight is a small range, not the amount paid, and the text already holds
        // the full sum, so the counter does not wait for the coins to land.
        Assert.InRange(effects.Coins.InFlight, 3, 10);
        Assert.Equal(paid.ToString(System.Globalization.CultureInfo.InvariantCulture), h.Hud._coinsText!.Text);

        // They wait unseen while the finisher holds the panel back, then fly.
        var hiddenFrames = 0;
        // 150 frames at 60 a second are 2.5 seconds, which must cover both the finisher's hold and
        // the flight after it.
        for (var i = 0; i < 150; i++)
        {
            effects.Advance(1f / 60f);
            h.Frame();
            // While the panel is not fully opaque, the coins must be missing from the layout even
            // though they already count as in flight.
            if (effects.CurrentBeat is { } beat && beat.PanelAlpha(effects.BeatTime) < 1f)
            {
                Assert.DoesNotContain(h.Runtime.ScreenLayer.Layout(), item => item.Element.Name == "flying coin");
                hiddenFrames++;
            }
        }

        // Without this the check in the loop could pass by never running, for instance if no
        // finisher beat had begun.
        Assert.True(hiddenFrames > 30, $"{hiddenFrames} frames of the finisher");

        Assert.Equal(0, effects.Coins.InFlight);
        Assert.DoesNotContain(h.Runtime.ScreenLayer.Layout(), item => item.Element.Name == "flying coin");

        // Spending flies nothing.
        h.Game.SpendCoins(paid);
        // The total changes here too, so this shows that only a gain launches coins, not just any
        // change.
        Assert.Equal(0, effects.Coins.InFlight);
    }

    [Fact]
    public void In_the_shop_and_the_chests_the_huds_coin_pill_is_not_drawn_and_coins_got_there_fly_nowhere_while_the_quests_keep_it()
    {
        using var h = new LevelSceneHarness();
        using var effects = new FightPresentation(h.Runtime, new FinisherLook(() => GameEffects.FinisherCoins, () => GameEffects.FinisherConfetti, GameIcons.Coin));
        // The pill is the parent of the coin text. Its drawn alpha is what the test reads, so a
        // pill that stays active in the scene but is faded out counts as not drawn.
        var pill = h.Hud._coinsText!.Transform.Parent!.SceneObject;
        effects.Advance(1f / 60f);
        Assert.Equal(1f, Engine.Ui.DrawnFade.Of(pill).Alpha);

        h.Press("shop");
        effects.Advance(1f / 60f);
        Assert.Equal(0f, Engine.Ui.DrawnFade.Of(pill).Alpha);

        // The shop's free coins show on the shop's own counter.
        h.Game.GetCoins(100);
        // The same kind of payment launches coins on the main screen, so zero here comes from the
        // open shop.
        Assert.Equal(0, effects.Coins.InFlight);

        h.Ui.Gui_CloseShop();
        // The shop gets a second's worth of frames to close before the pill is expected back.
        h.Frame(60);
        effects.Advance(1f / 60f);
        Assert.Equal(1f, Engine.Ui.DrawnFade.Of(pill).Alpha);

        // So do the chests, and they count crystals and keys too: the main screen's pills under
        // them are not drawn either, and come back when the chests close.
        var main = h.Ui._mainScreen!.GetComponent<MainScreen>()!;
        // One pill is reached through its text's parent, while the keys container is itself the
        // object that fades.
        var mainPills = new[] { main._crystalsText!.Transform.Parent!.SceneObject, main._keysContainer!.SceneObject };
        Assert.All(mainPills, p => Assert.Equal(1f, Engine.Ui.DrawnFade.Of(p).Alpha));
        h.Ui.Gui_OpenRewardScreen();
        h.Frame();
        effects.Advance(1f / 60f);
        Assert.Equal(0f, Engine.Ui.DrawnFade.Of(pill).Alpha);
        Assert.All(mainPills, p => Assert.Equal(0f, Engine.Ui.DrawnFade.Of(p).Alpha));
        h.Game.GetCoins(50);
        Assert.Equal(0, effects.Coins.InFlight);
        h.Ui.Gui_CloseRewardScreen();
        h.Frame();
        effects.Advance(1f / 60f);
        Assert.Equal(1f, Engine.Ui.DrawnFade.Of(pill).Alpha);
        Assert.All(mainPills, p => Assert.Equal(1f, Engine.Ui.DrawnFade.Of(p).Alpha));

        // A quest's prize flies to the pill beside the quests' panel.
        h.Press("quests");
        effects.Advance(1f / 60f);
        Assert.Equal(1f, Engine.Ui.DrawnFade.Of(pill).Alpha);
        // Unlike the shop and the chests, the quests leave the pill visible, so 25 coins launch
        // the usual handful.
        h.Game.GetCoins(25);
        Assert.InRange(effects.Coins.InFlight, 3, 10);
    }

    [Fact]
    public void The_edge_arrows_are_drawn_in_the_fight_but_not_over_the_main_screen()
    {
        using var h = new LevelSceneHarness();
        using var effects = new FightPresentation(h.Runtime, new FinisherLook(() => GameEffects.FinisherCoins, () => GameEffects.FinisherConfetti, GameIcons.Coin));
        var arrows = h.Game.pointerController.SceneObject;
        effects.Advance(1f / 60f);
        // The arrows are read once before the level starts and once after, so the change in alpha
        // comes from the start alone.
        Assert.Equal(0f, Engine.Ui.DrawnFade.Of(arrows).Alpha);

        h.StartLevel();
        effects.Advance(1f / 60f);
        Assert.Equal(1f, Engine.Ui.DrawnFade.Of(arrows).Alpha);
    }
}
