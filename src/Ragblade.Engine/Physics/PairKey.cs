namespace Ragblade.Engine.Physics;

/// <summary>
/// What the broad phase reads of a collider, in one small object its solver shapes hold: the
/// filter runs thousands of times a step, and a ragdoll's own limbs are settled by this alone.
/// A body's colliders take neighbouring ids, so the ignored ids near this one's own sit in a
/// bit mask; any others go to a short list.
/// </summary>
internal sealed class PairKey(Collider owner)
{
    private const int Reach = 32;

    private ulong _near;
    private List<int>? _far;

    public Collider Owner { get; } = owner;

    public int Id { get; set; }

    public int IgnoredCount { get; private set; }

    public bool Ignores(int id)
    {
        var bit = Bit(id);
        return bit >= 0 ? (_near & (1ul << bit)) != 0 : _far is { } far && far.Contains(id);
    }

    /// <summary>Adds an id not yet ignored.</summary>
    public void Add(int id)
    {
        var bit = Bit(id);
        if (bit >= 0)
        {
            _near |= 1ul << bit;
        }
        else
        {
            (_far ??= []).Add(id);
        }

        IgnoredCount++;
    }

    public void Remove(int id)
    {
        var bit = Bit(id);
        if (bit >= 0)
        {
            var mask = 1ul << bit;
            if ((_near & mask) == 0)
            {
                return;
            }

            _near &= ~mask;
        }
        else if (_far is null || !_far.Remove(id))
        {
            return;
        }

        IgnoredCount--;
    }

    // The mask covers the ids from Reach below this one's to Reach - 1 above; an id is never 0
    // once the collider is in a world, and before that nothing is ignored.
    private int Bit(int id)
    {
        var bit = id - Id + Reach;
        return (uint)bit < 64u ? bit : -1;
    }
}
