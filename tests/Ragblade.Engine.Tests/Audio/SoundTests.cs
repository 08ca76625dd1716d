/*
 * Checks the sound bank's caching, playback through a backend that records what it is given, and
 * conversion to 16-bit samples. Playback tests put a RecordingAudioBackend into the runtime before
 * anything plays, then read the clips and volumes from its list.
 */
using Ragblade.Engine.Audio;

namespace Ragblade.Engine.Tests.Audio;

public class SoundTests
{
    [Fact]
    public void The_bank_makes_a_clip_once_and_hands_the_same_one_back()
    {
        var bank = new SoundBank();
        var made = 0;
        // Counts its calls, which shows that the bank runs the factory only for a name it does not
        // hold yet: "tick" and "tock" make 2.
        SoundClip Make()
        {
            made++;
            return new SoundClip("tick", new float[100]);
        }

        var first = bank.GetOrMake("tick", Make);
        Assert.Same(first, bank.GetOrMake("tick", Make));
        Assert.NotSame(first, bank.GetOrMake("tock", Make));
        Assert.Equal(2, made);
        Assert.Equal(2, bank.Count);
    }

    [Fact]
    public void A_source_plays_through_the_backend_and_counts_as_playing_for_the_clips_length()
    {
        var runtime = new Runtime();
        var backend = new RecordingAudioBackend();
        runtime.Audio.Backend = backend;
        runtime.Audio.MasterVolume = 0.5f;
        // A quarter of a second of silence. The 20 frames below last about 0.33 s, so the clip is
        // over by then.
        var clip = new SoundClip("beep", new float[SoundClip.DefaultSampleRate / 4]);
        var source = runtime.CreateObject("speaker").AddComponent<SoundSource>();
        source.Clip = clip;
        source.Volume = 0.8f;

        source.Play();
        Assert.True(source.IsPlaying);
        for (var i = 0; i < 20; i++)
        {
            runtime.Frame(1f / 60f);
        }

        Assert.False(source.IsPlaying);
        source.PlayOneShot(clip, 0.5f);
        // Volumes multiply: 0.8 × 0.5 master gives 0.4, and the one-shot's own 0.5 halves that to
        // 0.2.
        var played = backend.Played.Select(p => (p.Clip.Name, p.Volume)).ToList();
        Assert.Equal([("beep", 0.4f), ("beep", 0.2f)], played);
    }

    [Fact]
    public void A_source_set_to_play_on_awake_starts_when_its_template_is_built()
    {
        var runtime = new Runtime();
        var backend = new RecordingAudioBackend();
        runtime.Audio.Backend = backend;
        var boom = new SoundClip("explosion", new float[SoundClip.DefaultSampleRate / 2]);
        var template = new Ragblade.Engine.Scenes.Template("explosion", rt =>
        {
            var obj = rt.CreateObject("explosion");
            obj.AddComponent(new SoundSource { Clip = boom, PlayOnAwake = true });
            return obj;
        });

        // No frame is run, so the sound must start during Instantiate itself.
        runtime.Instantiate(template);

        Assert.Same(boom, Assert.Single(backend.Played).Clip);
    }

    [Fact]
    public void Pcm_conversion_clips_out_of_range_samples()
    {
        // 0.5 × 32767 is 16383.5 and is expected as 16384, so cutting off the fraction would fail.
        // 2 and -3 are limited to full scale, which is symmetric: -32767, not -32768.
        var pcm = new SoundClip("x", [0f, 0.5f, 2f, -3f]).ToPcm16();
        Assert.Equal([0, 16384, short.MaxValue, -short.MaxValue], pcm.Select(s => (int)s));
    }
}
