namespace Ragblade.Engine.Timing;

/// <summary>Yield from a routine to wait this many game seconds (stretched by a lowered time scale).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield from a routine to wait this many real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield from a routine to wait until the game clock reaches this time.</summary>
public sealed class WaitUntilGameTime(double time)
{
    /// <summary>Read when yielded, so a routine started again may reuse its wait with a new time.</summary>
    public double Time { get; set; } = time;
}
