using System.Globalization;

namespace Ragblade.Game;

/// <summary>
/// The stored form of a quest set: the draw time as round-trip text, and the four stored arrays
/// read back into quests. Anything unreadable or out of range reads as no set, with the reason.
/// </summary>
public static class QuestSetCodec
{
    /// <summary>The draw time as stored: the round-trip form, offset included, so it reads back exactly.</summary>
    public static string FormatDate(DateTimeOffset date) => date.ToString("o", CultureInfo.InvariantCulture);

    public static DateTimeOffset? ParseDate(string text) =>
        DateTimeOffset.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date) ? date : null;

    /// <summary>How far in the future a stored draw time may lie and still be a clock correction, not a bad save.</summary>
    public static readonly TimeSpan ClockStepTolerance = TimeSpan.FromMinutes(10);

    /// <summary>
    /// The stored draw time; null for none, and with <paramref name="error"/> set when it cannot be
    /// trusted. A time a few minutes ahead reads as now, with <paramref name="notice"/> saying so.
    /// </summary>
    public static DateTimeOffset? DecodeDrawDate(string text, DateTimeOffset now, out string? error, out string? notice)
    {
        error = null;
        notice = null;
        if (text.Length == 0)
        {
            return null;
        }

        if (ParseDate(text) is not { } date)
        {
            error = $"\"{text}\" is not a date; new quests are drawn.";
            return null;
        }

        // A draw far "in the future" (a clock set back by hours, a hand edit) would keep its set
        // for ever; a few minutes are a clock correction, and the set keeps its progress.
        if (date > now + ClockStepTolerance)
        {
            error = $"{text} lies in the future; new quests are drawn.";
            return null;
        }

        if (date > now)
        {
            notice = $"Stored quest date {text} lies {(date - now).TotalSeconds.ToString("F0", CultureInfo.InvariantCulture)} s in the future, a clock correction; the set is kept and counted from now.";
            return now;
        }

        return date;
    }

    /// <summary>
    /// The stored set of <paramref name="count"/> quests, or null with the reason when any array is
    /// missing, short or out of range. With <paramref name="goalLimits"/> (each type's {min, max}) a
    /// goal must be one the draw could give.
    /// </summary>
    public static Quest[]? DecodeSet(int[]? numbers, int[]? progress, int[]? goals, int[]? rewards, int count, int questTypes, out string? error, IReadOnlyList<int[]>? goalLimits = null)
    {
        error = null;
        if (numbers is null || progress is null || goals is null || rewards is null
            || new[] { numbers, progress, goals, rewards }.Any(a => a.Length < count))
        {
            error = "Stored quests are incomplete; new quests are drawn.";
            return null;
        }

        var set = new Quest[count];
        for (var i = 0; i < count; i++)
        {
            set[i] = new Quest(numbers[i], progress[i], goals[i], rewards[i]);
            var valid = set[i] is { questNumber: >= 0, progress: >= 0, goal: >= 1, reward: >= Quest.Open and <= Quest.CrystalsWaiting }
                && set[i].questNumber < questTypes
                && set.Take(i).All(q => q.questNumber != set[i].questNumber)

                // A reward waits (or was taken) only once its quest is complete: an open quest holding
                // one would pay for nothing now, or never pay when it does complete.
                && (set[i].reward == Quest.Open || set[i].IsComplete)
                && GoalCanBeDrawn(set[i], goalLimits);
            if (!valid)
            {
                error = $"Stored quest {i} ({numbers[i]}, {progress[i]}/{goals[i]}, reward {rewards[i]}) is out of range; new quests are drawn.";
                return null;
            }
        }

        return set;
    }

    /// <summary>The draw's range for a type's {min, max}: min up to max − 1, or min alone when they meet.</summary>
    private static bool GoalCanBeDrawn(Quest quest, IReadOnlyList<int[]>? goalLimits)
    {
        if (goalLimits is null || quest.questNumber >= goalLimits.Count || goalLimits[quest.questNumber] is not [var min, var max])
        {
            return true;
        }

        return quest.goal >= min && quest.goal <= Math.Max(min, max - 1);
    }
}
