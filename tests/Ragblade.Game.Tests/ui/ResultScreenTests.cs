/*
 * Checks the panel shown after a won level: a base reward paid on opening, and an offer to
 * multiply it by the slot an arrow is sweeping over. Some tests open the panel directly through
 * the UI, others win a level and press its buttons, with videos ready or missing. The slot is
 * worked out in physics steps from the arrow's position and direction, so tests run frames before
 * they read it. Handlers put on the events are taken off in finally blocks, as some of those
 * events are static.
 */
namespace Ragblade.Game.Tests.ui;

public class ResultScreenTests
{
    /// <summary>
    /// The multiplier is 2 at both ends and grows by one per slot towards the middle. With 5 slots,
    /// slot 3 is one away from the nearer end and gives 3.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 2, 3, 2 })]
    [InlineData(5, new[] { 2, 3, 4, 3, 2 })]
    [InlineData(7, new[] { 2, 3, 4, 5, 4, 3, 2 })]
    public void Multipliers_rise_to_the_middle_slot_and_fall_back(int slots, int[] expected)
    {
        var rt = new Engine.Runtime();
        // The number of slots comes from the children of the container, so a bare row of empty
        // objects is enough.
        var row = rt.CreateObject("row");
        for (var i = 0; i < slots; i++)
        {
            rt.CreateObject($"slot {i}", row.Transform);
        }

        var result = rt.CreateObject("result").AddComponent<ResultScreen>();
        result._carouselContainer = row.Transform;
        Assert.Equal(expected, Enumerable.Range(0, slots).Select(result.GetMultiplier));
        rt.Shutdown();
    }

    [Fact]
    public void Every_opening_grants_a_base_reward_of_10_to_100_in_tens_and_starts_the_offer_at_x2()
    {
        using var h = new LevelSceneHarness();
        var quests = new List<int>();
        Action<int> count = quests.Add;
        Quests.OnCompleteLevel += count;
        try
        {
            var rewards = new List<int>();
            // Sixty openings have to turn up all ten possible rewards, which the check on the
            // distinct values below relies on.
            for (var visit = 0; visit < 60; visit++)
            {
                var before = h.Coins;
                h.Ui.Gui_OpenLevelCompleteScreen(false);
                var reward = h.Result.InitialCoinsValue;
                // The base reward is paid by the opening itself, before any frame runs and
                // whatever becomes of the offer.
                Assert.Equal(before + reward, h.Coins);
                Assert.Equal(reward.ToString(), h.Result._earnCoins!.Text);
                Assert.Equal(0, h.Result.CurrentActiveBonus);
                Assert.Equal((2 * reward).ToString(), h.Result._bonusTextValue!.Text);
                Assert.True(h.Result._adsContainer!.ActiveSelf);
                Assert.False(h.Result._basicContainer!.ActiveSelf);
                rewards.Add(reward);
                // Closes the panel after 0 to 6 frames, so an opening must reset the offer
                // wherever the arrow had got to, even if no frame ran.
                h.Frame(visit % 7);
                h.Ui.Gui_CloseLevelCompleteScreen();
            }

            Assert.All(rewards, r => Assert.True(r is >= 10 and <= 100 && r % 10 == 0, $"reward {r}"));
            Assert.Equal(Enumerable.Range(1, 10).Select(i => i * 10), rewards.Distinct().Order());
            Assert.Equal(Enumerable.Repeat(Quests.CompleteLevel, 60), quests);
        }
        finally
        {
            Quests.OnCompleteLevel -= count;
        }
    }

    [Fact]
    public void The_active_slot_follows_the_arrow_past_each_slot_edge_in_its_direction_of_travel()
    {
        using var h = new LevelSceneHarness();
        // The arrow stands still, so only the test moves it and each switch can be tied to one
        // position.
        var result = h.OpenResultWithStillArrow();
        var arrow = result._carouselArrow.SceneObject;
        var reward = result.InitialCoinsValue;
        var slots = result._bonuses;

        var shown = new List<string>();
        void MoveArrowTo(float x)
        {
            // Two frames hold at least one physics step.
            arrow.Transform.LocalPosition = arrow.Transform.LocalPosition with { X = x };
            h.Frame(2);
            shown.Add(result._bonusTextValue!.Text);
        }

        // The x of a slot's edge: its centre plus half its width to the right for side 1, to the
        // left for side -1.
        float Edge(int slot, float side) => slots[slot].Transform.LocalPosition.X + (side * slots[slot].SizeDelta.X * 0.5f);

        // Rightwards the switch comes only past a slot's right edge.
        MoveArrowTo(Edge(0, 1f) - 1f);
        for (var slot = 0; slot < slots.Length; slot++)
        {
            MoveArrowTo(Edge(slot, 1f) + 1f);
        }

        // The first 2 is slot 0 just inside its right edge. The five moves past an edge then give
        // slots 1, 2, 3 and 4, and the last one stays on slot 4 because none follows. With a
        // reward of 10 the texts run 20, 30, 40, 30, 20, 20.
        Assert.Equal(new[] { 2, 3, 4, 3, 2, 2 }.Select(m => (m * reward).ToString()), shown);
        Assert.Equal(slots.Length - 1, result.CurrentActiveBonus);

        // Turning left: past the left edge of the last slot, then back across the row.
        arrow.GetComponent<CarouselArrow>()!.ChangeDirectionToLeft();
        Assert.False(result.ArrowToRight);
        shown.Clear();
        // One unit inside the left edge keeps slot 4 and its 2; one unit outside it gives slot 3,
        // and passing that slot's left edge gives slot 2.
        MoveArrowTo(Edge(4, -1f) + 1f);
        MoveArrowTo(Edge(4, -1f) - 1f);
        MoveArrowTo(Edge(3, -1f) - 1f);
        Assert.Equal(new[] { 2, 3, 4 }.Select(m => (m * reward).ToString()), shown);

        // A jump across the row is followed one slot per step, and never beyond slot 0.
        MoveArrowTo(Edge(0, -1f) - 50f);
        // From slot 2, one physics step reaches slot 1 and two reach slot 0; two frames may hold
        // either number.
        Assert.InRange(result.CurrentActiveBonus, 0, 1);
        h.Frame(10);
        Assert.Equal(0, result.CurrentActiveBonus);

        var labelAlphas = result._bonusesText.Select(l => MathF.Round(l.Color.A * 255f)).ToArray();
        // The label of the active slot is opaque and the others are dimmed to 180 of 255.
        Assert.Equal([255f, 180f, 180f, 180f, 180f], labelAlphas);
    }

    [Fact]
    public void The_sweep_turns_inside_the_row_and_visits_every_slot_in_order()
    {
        using var h = new LevelSceneHarness();
        h.Ui.Gui_OpenLevelCompleteScreen(false);
        var start = h.Result._carouselArrow.Transform.LocalPosition.X;
        var visited = new List<int>();
        var directions = new List<bool>();
        Action<int, int> record = (_, next) => visited.Add(next);
        Action<bool> turned = directions.Add;
        h.Result.OnBonusChanging += record;
        CarouselArrow.OnDirectionChanging += turned;
        try
        {
            // Long enough for the two full sweeps checked below, of eight slot changes each; what
            // comes after them is cut off by Take.
            h.Frame(60 * 4);
        }
        finally
        {
            h.Result.OnBonusChanging -= record;
            CarouselArrow.OnDirectionChanging -= turned;
        }

        // Slot 0 is active from the start and raises no change, so the list begins with 1. Slots 4
        // and 0 appear once per turn, which shows that the arrow turns back without losing or
        // repeating a slot.
        Assert.Equal([1, 2, 3, 4, 3, 2, 1, 0, 1, 2, 3, 4, 3, 2, 1, 0], visited.Take(16));
        // False means leftwards: the first turn comes at the right end.
        Assert.Equal([false, true, false, true], directions.Take(4));
        Assert.Empty(h.Log.Errors);

        // Reopening starts the sweep again from the left end, at slot 0.
        h.Ui.Gui_CloseLevelCompleteScreen();
        h.Ui.Gui_OpenLevelCompleteScreen(false);
        h.Frame();
        Assert.True(h.Result.ArrowToRight);
        Assert.Equal(0, h.Result.CurrentActiveBonus);
        Assert.InRange(h.Result._carouselArrow.Transform.LocalPosition.X, start - 5f, start + 5f);
    }

    [Fact]
    public void With_no_video_the_offer_says_so_and_stays_open_with_the_arrow_sweeping()
    {
        using var h = new LevelSceneHarness(ads: LocalServices.AdsAvailability.None);
        h.WinLevel();
        var result = h.Result;
        var reward = result.InitialCoinsValue;

        h.Press("claim");
        // Without a video the claim adds nothing to the base reward and does not use up the offer.
        Assert.Equal(reward, h.Coins);
        Assert.Equal(reward.ToString(), result._earnCoins!.Text);
        Assert.True(result._noVideoText!.SceneObject.ActiveInHierarchy);
        Assert.True(result._adsContainer!.ActiveSelf);
        Assert.False(result._basicContainer!.ActiveSelf);
        Assert.False(result.OfferTaken);

        // The arrow goes on sweeping over the slots, and the offer can still be declined.
        var slots = new HashSet<int>();
        for (var i = 0; i < 120; i++)
        {
            h.Frame();
            slots.Add(result.CurrentActiveBonus);
        }

        // Two slots could come from an arrow hovering around one edge; a third proves that it
        // travels.
        Assert.True(slots.Count > 2, $"the arrow visited {slots.Count} slots");
        h.Press("no thanks");
        Assert.Equal(["MainScreen"], h.ShownPanels);
        Assert.Equal("Level 2", h.LevelName);
        Assert.Equal(reward, h.Coins);
    }

    [Fact]
    public void The_arrow_stops_on_the_slot_taken_and_the_watched_video_pays_that_slot()
    {
        using var h = new LevelSceneHarness(ads: LocalServices.AdsAvailability.Ready);
        h.WinLevel();
        h.CloseInterstitial();
        var result = h.Result;
        var reward = result.InitialCoinsValue;

        // Take the offer once the arrow has left slot 0.
        for (var i = 0; i < 200 && result.CurrentActiveBonus < 2; i++)
        {
            h.Frame();
        }

        h.Press("claim");
        Assert.True(result.OfferTaken);
        var arrowX = result._carouselArrow.Transform.LocalPosition.X;
        // Read after the press, since the arrow may still move until the claim is handled.
        var slot = result.CurrentActiveBonus;
        Assert.InRange(slot, 1, result._bonuses.Length - 1);
        var multiplier = result.GetMultiplier(slot);

        h.WatchRewarded();
        Assert.Equal(slot, result.CurrentActiveBonus);
        Assert.Equal(arrowX, result._carouselArrow.Transform.LocalPosition.X);
        // The total includes the base reward already paid, so the video adds only the difference:
        // with a reward of 30 on the x4 slot, 90 more make 120.
        Assert.Equal(multiplier * reward, h.Coins);
        Assert.Equal((multiplier * reward).ToString(), result._earnCoins!.Text);
        Assert.False(result._adsContainer!.ActiveSelf);
        Assert.True(result._basicContainer!.ActiveSelf);

        // Paid once: a stray second success pays nothing more.
        result.AdvertisementSuccessful();
        Assert.Equal(multiplier * reward, h.Coins);
        // The arrow must also stay put after the payment, when the offer has given way to the
        // plain container.
        h.Frame(60);
        Assert.Equal(arrowX, result._carouselArrow.Transform.LocalPosition.X);

        h.Press("continue");
        Assert.Equal("Level 2", h.LevelName);
    }
}
