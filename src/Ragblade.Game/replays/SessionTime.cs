namespace Ragblade.Game.Replays;

/// <summary>
/// The wall clock as the game reads it: the time a recording started plus the real seconds its
/// frames were handed since, pauses and stalls included (a quest set runs out while the game waits
/// in its pause menu), in the time zone of that moment. A replay reads the very same times.
/// </summary>
public sealed class SessionTime(Engine.Runtime runtime) : TimeProvider
{
    private DateTimeOffset _start = DateTimeOffset.UtcNow;
    private double _startSeconds;
    private TimeZoneInfo _zone = TimeZoneInfo.Local;

    public DateTimeOffset Start => _start;

    public TimeSpan Offset => _zone.BaseUtcOffset;

    public override TimeZoneInfo LocalTimeZone => _zone;

    /// <summary>Anchors the clock: from now on it reads <paramref name="start"/> plus the seconds that pass.</summary>
    public void Anchor(DateTimeOffset start, TimeSpan offset)
    {
        _start = start;
        _startSeconds = runtime.Clock.WallTime;
        _zone = offset == TimeZoneInfo.Local.GetUtcOffset(start)
            ? TimeZoneInfo.Local
            : TimeZoneInfo.CreateCustomTimeZone("recorded", offset, "recorded", "recorded");
    }

    public override DateTimeOffset GetUtcNow() => _start.ToUniversalTime().AddSeconds(runtime.Clock.WallTime - _startSeconds);
}

/// <summary>Frame times as recordings keep them.</summary>
public static class RecordedTime
{
    /// <summary>The frame time rounded to whole microseconds: what a recording stores in a byte or two.</summary>
    public static float Whole(float seconds) =>
        float.IsFinite(seconds) ? FrameEncoder.FromTicks((long)Math.Round(seconds * 1e6)) : seconds;
}
