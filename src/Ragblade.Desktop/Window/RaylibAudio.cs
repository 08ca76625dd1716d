using Ragblade.Engine.Audio;
using Ragblade.Engine.Diagnostics;
using Raylib_cs;

namespace Ragblade.Desktop.Window;

/// <summary>
/// Plays the engine's clips on the audio device. Each clip becomes one sound plus a few aliases,
/// so the same effect can overlap itself. Without a device it is never created: the game runs
/// silently on the engine's silent backend.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private const int Voices = 4;
    private const int RememberedPlays = 256;

    private readonly Dictionary<SoundClip, Sound[]> _sounds = [];
    private readonly Sound[] _recent = new Sound[RememberedPlays];
    private int _plays;

    private RaylibAudio()
    {
    }

    /// <summary>Opens the device; null (with one log line) when there is none.</summary>
    public static RaylibAudio? Open(Log log)
    {
        var ready = QuietStderr.Run(() =>
        {
            Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady();
        });
        if (!ready)
        {
            log.Info("audio: no sound device; playing silently");
            return null;
        }

        return new RaylibAudio();
    }

    public int Play(SoundClip clip, float volume, float pitch, bool looping)
    {
        var voices = VoicesFor(clip);
        var sound = voices[0];
        foreach (var voice in voices)
        {
            if (!Raylib.IsSoundPlaying(voice))
            {
                sound = voice;
                break;
            }
        }

        Raylib.SetSoundVolume(sound, volume);
        Raylib.SetSoundPitch(sound, pitch);
        Raylib.PlaySound(sound);
        _plays++;
        _recent[_plays % RememberedPlays] = sound;
        return _plays;
    }

    /// <summary>Stops a recent play; one too old to remember has long finished.</summary>
    public void StopPlaying(int handle)
    {
        if (handle > 0 && handle > _plays - RememberedPlays)
        {
            Raylib.StopSound(_recent[handle % RememberedPlays]);
        }
    }

    public void Dispose()
    {
        foreach (var voices in _sounds.Values)
        {
            for (var i = voices.Length - 1; i >= 1; i--)
            {
                Raylib.UnloadSoundAlias(voices[i]);
            }

            Raylib.UnloadSound(voices[0]);
        }

        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    private Sound[] VoicesFor(SoundClip clip)
    {
        if (_sounds.TryGetValue(clip, out var voices))
        {
            return voices;
        }

        var pcm = clip.ToPcm16();

        // The wave's memory must come from the library's allocator: unloading frees it there.
        var data = (short*)Raylib.MemAlloc((uint)(pcm.Length * sizeof(short)));
        pcm.AsSpan().CopyTo(new Span<short>(data, pcm.Length));
        var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        voices = new Sound[Voices];
        voices[0] = sound;
        for (var i = 1; i < Voices; i++)
        {
            voices[i] = Raylib.LoadSoundAlias(sound);
        }

        _sounds[clip] = voices;
        return voices;
    }
}
