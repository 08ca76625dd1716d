namespace Ragblade.Engine.Audio;

/// <summary>Clips by name, each made on first use and then kept, so a scene built twice synthesises nothing twice.</summary>
public sealed class SoundBank
{
    private readonly Dictionary<string, SoundClip> _made = new(StringComparer.Ordinal);

    public int Count => _made.Count;

    /// <summary>The clip of that name, made now by <paramref name="make"/> if the bank lacks it.</summary>
    public SoundClip GetOrMake(string name, Func<SoundClip> make)
    {
        if (!_made.TryGetValue(name, out var clip))
        {
            clip = make();
            _made[name] = clip;
        }

        return clip;
    }
}
