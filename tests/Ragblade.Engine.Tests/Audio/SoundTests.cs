using Ragblade.Engine.Audio;

namespace Ragblade.Engine.Tests.Audio;

public class SoundTests
{
    [Fact]
    public void Every_effect_is_an_audible_unclipped_clip_that_comes_out_the_same_each_time()
    {
        var library = new SoundLibrary();
        var again = new SoundLibrary();
        var clips = library.MakeAll();
        Assert.Equal(9, clips.Count);
        foreach (var clip in clips)
        {
            var peak = clip.Samples.Max(MathF.Abs);
            Assert.InRange(peak, 0.5f, 1f);
            Assert.InRange(clip.Length, 0.05f, 2f);
            Assert.Equal(clip.Samples, again.Get(clip.Name)!.Samples);
            Assert.Same(clip, library.Get(clip.Name));
        }

        // Distinct sounds, not one recipe under nine names.
        Assert.Equal(clips.Count, clips.Select(c => (c.Samples.Length, MathF.Round(c.Samples.Sum(MathF.Abs)))).Distinct().Count());
        Assert.Null(library.Get("trumpet"));
    }

    [Fact]
    public void A_source_plays_through_the_backend_and_counts_as_playing_for_the_clips_length()
    {
        var runtime = new Runtime();
        var backend = new RecordingAudioBackend();
        runtime.Audio.Backend = backend;
        runtime.Audio.MasterVolume = 0.5f;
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
        var played = backend.Played.Select(p => (p.Clip.Name, p.Volume)).ToList();
        Assert.Equal([("beep", 0.4f), ("beep", 0.2f)], played);
    }

    [Fact]
    public void A_source_set_to_play_on_awake_starts_when_its_template_is_built()
    {
        var runtime = new Runtime();
        var backend = new RecordingAudioBackend();
        runtime.Audio.Backend = backend;
        var boom = runtime.Audio.Sounds.Get(SoundLibrary.Explosion)!;
        var template = new Ragblade.Engine.Scenes.Template("explosion", rt =>
        {
            var obj = rt.CreateObject("explosion");
            obj.AddComponent(new SoundSource { Clip = boom, PlayOnAwake = true });
            return obj;
        });

        runtime.Instantiate(template);

        Assert.Equal(SoundLibrary.Explosion, Assert.Single(backend.Played).Clip.Name);
    }

    [Fact]
    public void Pcm_conversion_clips_out_of_range_samples()
    {
        var pcm = new SoundClip("x", [0f, 0.5f, 2f, -3f]).ToPcm16();
        Assert.Equal([0, 16384, short.MaxValue, -short.MaxValue], pcm.Select(s => (int)s));
    }
}
