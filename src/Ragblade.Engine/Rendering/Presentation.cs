namespace Ragblade.Engine.Rendering;

/// <summary>
/// How the window should pace and finish the picture beyond drawing the scene: set by
/// presentation code, read only by the window. Nothing here reaches the rules, so a headless
/// run is the same whatever it holds.
/// </summary>
public sealed class Presentation
{
    private float _frameTimeScale = 1f;

    /// <summary>
    /// The window multiplies its real frame time by this before passing it to the game: below 1
    /// the action plays slower on screen, 0 holds it (a hit-stop). Headless runs ignore it.
    /// </summary>
    public float FrameTimeScale
    {
        get => _frameTimeScale;
        set => _frameTimeScale = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>While set, the window keeps the pointer up: a beat the player watches, not plays.</summary>
    public bool HoldsInput { get; set; }

    /// <summary>A glow around the screen's edge; its alpha is the strength (0 draws nothing).</summary>
    public Color EdgeGlow { get; set; } = Color.Clear;
}
