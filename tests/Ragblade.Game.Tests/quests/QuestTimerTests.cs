/*
 * Checks the quest set's two-hour lifetime, its countdown text and the decoding of stored quest
 * arrays. It calls QuestTimer and QuestSetCodec directly with fixed values, so no scene or clock
 * is involved.
 */
namespace Ragblade.Game.Tests.quests;

public class QuestTimerTests
{
    private static readonly DateTimeOffset Drawn = new(2026, 3, 14, 9, 30, 0, TimeSpan.FromHours(3));

    /// <summary>
    /// The bound is inclusive: after 7199 seconds one second is left, and at 7200 the remaining
    /// time is zero but the set still holds.
    /// </summary>
    [Theory]
    [InlineData(0, true, "02:00:00")]
    [InlineData(1, true, "01:59:59")]
    [InlineData(7199, true, "00:00:01")]
    [InlineData(7200, true, "00:00:00")]
    public void A_set_holds_to_its_last_second_and_shows_the_time_left(int secondsLater, bool holds, string shown)
    {
        var now = Drawn.AddSeconds(secondsLater);
        Assert.Equal(holds, QuestTimer.Holds(Drawn, now));
        Assert.Equal(shown, QuestTimer.Format(QuestTimer.Remaining(Drawn, now)));
    }

    [Fact]
    public void A_set_is_over_just_past_two_hours_and_the_same_instant_counts_across_offsets()
    {
        // A tick is the smallest step a TimeSpan has, so this pins the end of the lifetime
        // exactly.
        Assert.False(QuestTimer.Holds(Drawn, Drawn + QuestTimer.SetLifetime + TimeSpan.FromTicks(1)));
        Assert.True(QuestTimer.Remaining(Drawn, Drawn.AddHours(2).AddSeconds(1)) < TimeSpan.Zero);

        // The same instant written in another zone is no later.
        Assert.Equal(TimeSpan.FromHours(2), QuestTimer.Remaining(Drawn, Drawn.ToOffset(TimeSpan.Zero)));
    }

    [Fact]
    public void A_stored_set_with_a_short_array_reads_as_none_with_its_reason()
    {
        // The progress array has two entries where count asks for three.
        var set = QuestSetCodec.DecodeSet([7, 0, 2], [0, 0], [3, 5, 1], [0, 0, 0], count: 3, questTypes: 9, out var error);
        Assert.Null(set);
        Assert.Contains("incomplete", error);

        var good = QuestSetCodec.DecodeSet([7, 0, 2], [1, 0, 1], [3, 5, 1], [0, 0, 2], count: 3, questTypes: 9, out error);
        Assert.Null(error);
        Assert.Equal([(7, 1, 3, 0), (0, 0, 5, 0), (2, 1, 1, 2)], good!.Select(q => (q.questNumber, q.progress, q.goal, q.reward)));
    }
}
