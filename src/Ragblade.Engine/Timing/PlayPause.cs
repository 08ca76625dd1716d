namespace Ragblade.Engine.Timing;

/// <summary>
/// The player's pause: while it is on a <see cref="Runtime.Frame"/> lets no time pass, so the
/// game stands still and only the screen layer takes presses. The pause keys in the frame's
/// input toggle it; a pause menu listens to <see cref="Changed"/> and may ask the host to quit.
/// </summary>
public sealed class PlayPause
{
    public bool IsPaused { get; private set; }

    /// <summary>Set once something asked to end the run (a menu's Quit); the host closes.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>True while a menu shows the pause, so the host draws no overlay of its own.</summary>
    public bool HasMenu { get; set; }

    /// <summary>
    /// Asked at every frame: while it answers true (something covers the play, such as an advert
    /// card over a fight) a frame lets no time pass, as in the pause, but no menu opens.
    /// </summary>
    public Func<bool>? Holds { get; set; }

    /// <summary>Held by <see cref="Holds"/>, outside the pause.</summary>
    public bool IsHeld => !IsPaused && Holds?.Invoke() == true;

    public event Action<bool>? Changed;

    public void Pause() => Set(true);

    public void Resume() => Set(false);

    public void Toggle() => Set(!IsPaused);

    public void RequestQuit() => QuitRequested = true;

    private void Set(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }

        IsPaused = paused;
        Changed?.Invoke(paused);
    }
}
