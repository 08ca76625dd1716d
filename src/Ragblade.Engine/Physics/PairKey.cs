namespace Ragblade.Engine.Physics;

/// <summary>
/// What the pair filter reads of a collider, in one small object its solver shapes hold: the
/// filter runs for every candidate pair every step, and reaching into the collider, its object
/// and its body for each would cost more than the answer. A body's colliders take neighbouring
/// ids, so the ignored ids near this one's own sit in a bit mask; any others go to a short list.
/// The bodies jointed to this one's body are kept the same way, by body id.
/// </summary>
internal sealed class PairKey(Collider owner)
{
    private const int Reach = 32;

    private ulong _near;
    private List<int>? _far;

    public Collider Owner { get; } = owner;

    public int Id { get; set; }

    public int IgnoredCount { get; private set; }

    /// <summary>The object's layer, kept up to date by the object.</summary>
    public int Layer { get; set; }

    public bool IsTrigger { get; set; }

    /// <summary>The id of the body this collider belongs to; 0 while it has none.</summary>
    public int BodyId { get; private set; }

    /// <summary>True when a joint holds this collider's body to a body it must pass through.</summary>
    public bool HasJointed { get; private set; }

    private ulong _jointedNear;
    private bool _jointedFar;

    /// <summary>
    /// False when <paramref name="bodyId"/> is jointed to this collider's body for sure; true when
    /// it is not, or when it lies outside the mask and the body's own list must tell.
    /// </summary>
    public bool MayMeetBody(int bodyId, out bool ask)
    {
        var bit = bodyId - BodyId + Reach;
        if ((uint)bit < 64u)
        {
            ask = false;
            return (_jointedNear & (1ul << bit)) == 0;
        }

        ask = _jointedFar;
        return true;
    }

    /// <summary>Takes the body's id and the bodies jointed to it (with repeats); none for a collider without a body.</summary>
    public void SetBody(PhysicsBody? body)
    {
        BodyId = body?.Id ?? 0;
        _jointedNear = 0;
        _jointedFar = false;
        if (body is null)
        {
            HasJointed = false;
            return;
        }

        foreach (var other in body.JointedWith)
        {
            var bit = other.Id - BodyId + Reach;
            if ((uint)bit < 64u)
            {
                _jointedNear |= 1ul << bit;
            }
            else
            {
                _jointedFar = true;
            }
        }

        HasJointed = _jointedNear != 0 || _jointedFar;
    }

    /// <summary>
    /// The same key in a new object, made just before the collider's new shapes so that it lies
    /// beside them in memory: the filter reads both for every candidate pair.
    /// </summary>
    public PairKey Renewed() => new(Owner)
    {
        Id = Id,
        IgnoredCount = IgnoredCount,
        Layer = Layer,
        IsTrigger = IsTrigger,
        BodyId = BodyId,
        HasJointed = HasJointed,
        _near = _near,
        _far = _far is null ? null : [.. _far],
        _jointedNear = _jointedNear,
        _jointedFar = _jointedFar,
    };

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

    // The masks cover the ids from Reach below this one's to Reach - 1 above; an id is never 0
    // once the collider is in a world, and before that nothing is ignored.
    private int Bit(int id)
    {
        var bit = id - Id + Reach;
        return (uint)bit < 64u ? bit : -1;
    }
}
