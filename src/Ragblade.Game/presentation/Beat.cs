namespace Ragblade.Game;

/// <summary>The two held moments of a fight: the last kill of a level and the fighter's death.</summary>
public enum BeatKind
{
    Finisher,
    Defeat,
}

/// <summary>
/// The timeline of a held moment, in real seconds from its start: how slow the picture plays,
/// how far the view pushes in, and when the panel that the rules opened at once is let in.
/// Only presentation reads it; the panel is open for the rules from the first frame.
/// </summary>
public readonly record struct Beat(BeatKind Kind)
{
    /// <summary>The finisher: slowed and pushed in, then the result panel arrives.</summary>
    public const float FinisherHold = 1.0f;

    /// <summary>A death: slowed on the fighter, then the defeat panel.</summary>
    public const float DefeatHold = 1.0f;

    /// <summary>How long a panel takes to arrive once the hold is over.</summary>
    public const float PanelIn = 0.3f;

    /// <summary>Real seconds from the moment until the panel has fully arrived.</summary>
    public float Length => Hold + PanelIn;

    /// <summary>Real seconds the panel stays hidden.</summary>
    public float Hold => Kind == BeatKind.Finisher ? FinisherHold : DefeatHold;

    /// <summary>The picture's pace: slow through the hold, back to full speed as the panel arrives.</summary>
    public float TimeScale(float t) => t >= Length ? 1f : t < Hold ? (Kind == BeatKind.Finisher ? 0.35f : 0.3f) : Lerp(0.35f, 1f, (t - Hold) / PanelIn);

    /// <summary>How far the view has pushed in, 0 to 1: eased in over the first half second, held, released with the panel.</summary>
    public float Push(float t) => t >= Length ? 0f : t < Hold ? EaseOut(Math.Clamp(t / 0.5f, 0f, 1f)) : 1f - ((t - Hold) / PanelIn);

    /// <summary>The panel's draw-only alpha: hidden through the hold, then faded in.</summary>
    public float PanelAlpha(float t) => Math.Clamp((t - Hold) / PanelIn, 0f, 1f);

    /// <summary>The panel's draw-only scale: it grows in with a small overshoot.</summary>
    public float PanelScale(float t)
    {
        var x = Math.Clamp((t - Hold) / PanelIn, 0f, 1f);
        const float back = 1.7f;
        var u = x - 1f;
        return 0.7f + (0.3f * (1f + ((back + 1f) * u * u * u) + (back * u * u)));
    }

    /// <summary>While true the player watches: presses wait until the panel is there.</summary>
    public bool HoldsInput(float t) => t < Length;

    /// <summary>The finisher's burst goes off a moment after the kill, once the view has started in.</summary>
    public bool BurstsAt(float before, float now) => Kind == BeatKind.Finisher && before < 0.15f && now >= 0.15f;

    private static float EaseOut(float x) => 1f - ((1f - x) * (1f - x));

    private static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));
}
