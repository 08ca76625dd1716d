namespace Ragblade.Engine.Audio;

/// <summary>Where sounds go: the window's audio device, or nothing.</summary>
public interface IAudioBackend
{
    /// <summary>Starts a clip; returns a handle for <see cref="StopPlaying"/>.</summary>
    int Play(SoundClip clip, float volume, float pitch, bool looping);

    void StopPlaying(int handle);
}

/// <summary>Plays nothing. Used headless, and when the window finds no audio device.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private int _next;

    public int Play(SoundClip clip, float volume, float pitch, bool looping) => ++_next;

    public void StopPlaying(int handle)
    {
    }
}

/// <summary>Keeps every request, for tests.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly List<(SoundClip Clip, float Volume, float Pitch, bool Loop)> _played = [];
    private readonly List<int> _stopped = [];

    public IReadOnlyList<(SoundClip Clip, float Volume, float Pitch, bool Loop)> Played => _played;

    public IReadOnlyList<int> Stopped => _stopped;

    public int Play(SoundClip clip, float volume, float pitch, bool looping)
    {
        _played.Add((clip, volume, pitch, looping));
        return _played.Count;
    }

    public void StopPlaying(int handle) => _stopped.Add(handle);
}

/// <summary>The runtime's sound output: a master volume over a replaceable backend.</summary>
public sealed class AudioSystem
{
    public IAudioBackend Backend { get; set; } = new SilentAudioBackend();

    /// <summary>Scales every sound, 0 to 1.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>The clips made so far, shared by every scene of the run.</summary>
    public SoundBank Clips { get; } = new();

    internal int Play(SoundClip clip, float volume, float pitch, bool loop) =>
        Backend.Play(clip, Math.Clamp(volume * MasterVolume, 0f, 1f), pitch, loop);

    internal void Stop(int handle) => Backend.StopPlaying(handle);
}
