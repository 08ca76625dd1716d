/*
 * Makes the game's sound effects from layered tones and noise instead of audio files. Get looks a
 * name up in the Recipes table and passes the recipe to the caller's SoundBank, which runs it if
 * it has no clip of that name yet. MakeAll does the same for the whole table ahead of play. No
 * clips are stored here, so what has been made depends on the bank passed in.
 */
using Ragblade.Engine.Audio;

namespace Ragblade.Game.Scenes;

/// <summary>The game's effects, synthesised in code; the run's sound bank keeps each once made.</summary>
public static class GameSounds
{
    /// <summary>
    /// These names serve as recipe key, bank key and clip name alike, so a new effect needs both a
    /// constant and a recipe.
    /// </summary>
    public const string Hit = "hit";
    public const string Slash = "slash";
    public const string BluntHit = "blunt_hit";
    public const string HeroHurt = "hero_hurt";
    public const string Death = "death";
    public const string Explosion = "explosion";
    public const string CrossbowShot = "crossbow_shot";
    public const string KeyPickup = "key_pickup";
    public const string ButtonClick = "button_click";

    /// <summary>
    /// Holds functions, not clips, so filling the table synthesises nothing. Keys are compared
    /// ordinally: "Hit" would not find "hit". In each recipe the layers come first, then Normalize,
    /// which therefore levels the finished mix, then ToClip. The name given to ToClip repeats the
    /// key; keep the two equal when copying a recipe. A layer with a start value comes in late:
    /// KeyPickup plays 988, then 1319 from 0.09 on, and so rises in two notes.
    /// </summary>
    private static readonly Dictionary<string, Func<SoundClip>> Recipes = new(StringComparer.Ordinal)
    {
        [Hit] = () => new SoundSynth(0.22f, 1)
            .Tone(Waveform.Sine, 180f, 60f, 0.9f, new Envelope(0.002f, 0.05f))
            .Noise(5000f, 800f, 0.6f, new Envelope(0.001f, 0.03f))
            .Normalize().ToClip(Hit),
        [Slash] = () => new SoundSynth(0.28f, 2)
            .Noise(1500f, 9000f, 1f, new Envelope(0.06f, 0.06f))
            .Tone(Waveform.Saw, 900f, 2400f, 0.08f, new Envelope(0.05f, 0.05f))
            .Normalize(0.8f).ToClip(Slash),
        [BluntHit] = () => new SoundSynth(0.3f, 3)
            .Tone(Waveform.Sine, 110f, 45f, 1f, new Envelope(0.002f, 0.08f))
            .Noise(1200f, 300f, 0.5f, new Envelope(0.001f, 0.04f))
            .Normalize().ToClip(BluntHit),
        [HeroHurt] = () => new SoundSynth(0.35f, 4)
            .Tone(Waveform.Square, 420f, 180f, 0.35f, new Envelope(0.005f, 0.12f))
            .Tone(Waveform.Sine, 210f, 90f, 0.6f, new Envelope(0.005f, 0.14f))
            .Normalize(0.8f).ToClip(HeroHurt),
        [Death] = () => new SoundSynth(0.9f, 5)
            .Tone(Waveform.Triangle, 520f, 70f, 0.7f, new Envelope(0.01f, 0.35f))
            .Noise(2500f, 200f, 0.35f, new Envelope(0.005f, 0.25f))
            .Normalize(0.8f).ToClip(Death),
        [Explosion] = () => new SoundSynth(1.6f, 6)
            .Noise(3000f, 120f, 1f, new Envelope(0.005f, 0.4f))
            .Tone(Waveform.Sine, 70f, 30f, 0.9f, new Envelope(0.005f, 0.3f))
            .Normalize(0.95f).ToClip(Explosion),
        [CrossbowShot] = () => new SoundSynth(0.4f, 7)
            .Tone(Waveform.Triangle, 260f, 240f, 0.7f, new Envelope(0.001f, 0.09f))
            .Noise(6000f, 2000f, 0.5f, new Envelope(0.001f, 0.02f))
            .Noise(900f, 2500f, 0.3f, new Envelope(0.03f, 0.06f), start: 0.05f)
            .Normalize(0.85f).ToClip(CrossbowShot),
        [KeyPickup] = () => new SoundSynth(0.5f, 8)
            .Tone(Waveform.Sine, 988f, 988f, 0.5f, new Envelope(0.003f, 0.08f))
            .Tone(Waveform.Sine, 1319f, 1319f, 0.5f, new Envelope(0.003f, 0.15f), start: 0.09f)
            .Tone(Waveform.Triangle, 1976f, 1976f, 0.15f, new Envelope(0.003f, 0.12f), start: 0.09f)
            .Normalize(0.7f).ToClip(KeyPickup),
        [ButtonClick] = () => new SoundSynth(0.07f, 9)
            .Tone(Waveform.Sine, 1400f, 700f, 0.6f, new Envelope(0.001f, 0.012f))
            .Noise(8000f, 4000f, 0.2f, new Envelope(0.0005f, 0.005f))
            .Normalize(0.6f).ToClip(ButtonClick),
    };

    /// <summary>
    /// Reads the table's own keys, which is why MakeAll can rule out null for the clips it gets by
    /// these names.
    /// </summary>
    public static IEnumerable<string> Names => Recipes.Keys;

    /// <summary>The clip of that name from the bank, made there on first use; null for a name with no recipe.</summary>
    public static SoundClip? Get(SoundBank bank, string name) =>
        Recipes.TryGetValue(name, out var recipe) ? bank.GetOrMake(name, recipe) : null;

    /// <summary>Synthesises every effect now, so the first play does not stall a frame.</summary>
    public static IReadOnlyList<SoundClip> MakeAll(SoundBank bank) => [.. Names.Select(n => Get(bank, n)!)];
}
