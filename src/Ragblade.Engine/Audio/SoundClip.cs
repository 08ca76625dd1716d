namespace Ragblade.Engine.Audio;

/// <summary>Mono samples in -1 to 1 at a sample rate: plain data that any backend can play.</summary>
public sealed class SoundClip(string name, float[] samples, int sampleRate = SoundClip.DefaultSampleRate)
{
    public const int DefaultSampleRate = 44100;

    public string Name { get; } = name;

    public float[] Samples { get; } = samples;

    public int SampleRate { get; } = sampleRate;

    public float Length => (float)Samples.Length / SampleRate;

    /// <summary>16-bit signed samples, clipped to the range.</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[Samples.Length];
        for (var i = 0; i < pcm.Length; i++)
        {
            pcm[i] = (short)MathF.Round(Math.Clamp(Samples[i], -1f, 1f) * short.MaxValue);
        }

        return pcm;
    }

    public override string ToString() => Name;
}
