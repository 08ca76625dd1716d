using System.Globalization;

namespace Ragblade.Game;

/// <summary>The two-hour life of a quest set: whether a drawn set still holds, and the time left as the panel shows it.</summary>
public static class QuestTimer
{
    public static readonly TimeSpan SetLifetime = TimeSpan.FromHours(2);

    /// <summary>True while a set drawn at <paramref name="drawn"/> still holds at <paramref name="now"/> (its last instant included).</summary>
    public static bool Holds(DateTimeOffset drawn, DateTimeOffset now) => drawn + SetLifetime >= now;

    /// <summary>Time left of the set; negative once it has run out.</summary>
    public static TimeSpan Remaining(DateTimeOffset drawn, DateTimeOffset now) => drawn + SetLifetime - now;

    public static string Format(TimeSpan remaining) => remaining.ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);
}
