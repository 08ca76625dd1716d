using Ragblade.Engine.Scenes;

namespace Ragblade.Engine.Audio;

/// <summary>
/// Plays clips from a scene object. Whether it is playing is worked out from the clip's length
/// in real time, so it reads the same with or without a sound device.
/// </summary>
public sealed class SoundSource : Component
{
    private int _handle;
    private double _endsAt = double.NegativeInfinity;

    public SoundClip? Clip { get; set; }

    public float Volume { get; set; } = 1f;

    public float Pitch { get; set; } = 1f;

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; }

    public bool IsPlaying => _handle != 0 && (Loop || Clock.UnscaledTime < _endsAt);

    public void Play()
    {
        if (Clip is null)
        {
            return;
        }

        Stop();
        _handle = Runtime.Audio.Play(Clip, Volume, Pitch, Loop);
        _endsAt = Clock.UnscaledTime + (Clip.Length / MathF.Max(Pitch, 0.01f));
    }

    /// <summary>Plays a clip over whatever this source is playing, without stopping it.</summary>
    public void PlayOneShot(SoundClip clip, float volumeScale = 1f) =>
        Runtime.Audio.Play(clip, Volume * volumeScale, Pitch, loop: false);

    public void Stop()
    {
        if (_handle != 0)
        {
            Runtime.Audio.Stop(_handle);
            _handle = 0;
        }
    }

    protected internal override void Awake()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        if (Loop)
        {
            Stop();
        }
    }
}
