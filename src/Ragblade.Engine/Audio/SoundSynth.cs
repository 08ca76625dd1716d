namespace Ragblade.Engine.Audio;

/// <summary>
/// Builds short effects from oscillators, noise and envelopes. Every clip has its own noise seed,
/// so the same call gives the same samples.
/// </summary>
public sealed class SoundSynth(float seconds, int seed, int sampleRate = SoundClip.DefaultSampleRate)
{
    private readonly Random _noise = new(seed);

    public float[] Samples { get; } = new float[Math.Max(1, (int)(seconds * sampleRate))];

    public int SampleRate { get; } = sampleRate;

    /// <summary>A tone whose frequency glides from <paramref name="startHz"/> to <paramref name="endHz"/> (exponentially).</summary>
    public SoundSynth Tone(Waveform wave, float startHz, float endHz, float gain, Envelope envelope, float start = 0f)
    {
        var phase = 0.0;
        var first = (int)(start * SampleRate);
        var count = Samples.Length - first;
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / SampleRate;
            var progress = (float)i / count;
            var hz = startHz * MathF.Pow(endHz / startHz, progress);
            phase += hz / SampleRate;
            var cycle = (float)(phase - Math.Floor(phase));
            Samples[first + i] += Wave(wave, cycle) * gain * envelope.At(t);
        }

        return this;
    }

    /// <summary>Noise through a one-pole low-pass whose cut-off glides between two frequencies.</summary>
    public SoundSynth Noise(float startCutoffHz, float endCutoffHz, float gain, Envelope envelope, float start = 0f)
    {
        var low = 0f;
        var first = (int)(start * SampleRate);
        var count = Samples.Length - first;
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / SampleRate;
            var cutoff = startCutoffHz + ((endCutoffHz - startCutoffHz) * i / count);
            var k = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
            low += k * (((float)_noise.NextDouble() * 2f) - 1f - low);
            Samples[first + i] += low * gain * envelope.At(t);
        }

        return this;
    }

    /// <summary>Scales the clip so its loudest sample reaches <paramref name="peak"/>.</summary>
    public SoundSynth Normalize(float peak = 0.9f)
    {
        var max = Samples.Max(MathF.Abs);
        if (max > 0f)
        {
            for (var i = 0; i < Samples.Length; i++)
            {
                Samples[i] *= peak / max;
            }
        }

        return this;
    }

    public SoundClip ToClip(string name) => new(name, Samples, SampleRate);

    private static float Wave(Waveform wave, float cycle) => wave switch
    {
        Waveform.Square => cycle < 0.5f ? 1f : -1f,
        Waveform.Saw => (cycle * 2f) - 1f,
        Waveform.Triangle => 1f - (4f * MathF.Abs(cycle - 0.5f)),
        _ => MathF.Sin(cycle * MathF.Tau),
    };
}

public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,
}

/// <summary>A linear attack then an exponential decay (the level falls to 1/e every <see cref="Decay"/> seconds).</summary>
public readonly record struct Envelope(float Attack, float Decay)
{
    public float At(float t) => t < Attack ? t / Attack : MathF.Exp(-(t - Attack) / Decay);
}
