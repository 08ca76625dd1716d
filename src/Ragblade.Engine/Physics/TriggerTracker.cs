namespace Ragblade.Engine.Physics;

/// <summary>
/// Keeps the trigger overlaps of the last step and the step before, so that each collider that
/// starts to overlap a trigger is reported once.
/// </summary>
internal sealed class TriggerTracker
{
    // Sized ahead: they grow inside the step, as more limbs than ever before touch triggers at once.
    private HashSet<(int, int)> _previous = new(64);
    private HashSet<(int, int)> _current = new(64);
    private readonly List<(Collider Trigger, Collider Other)> _entered = new(16);
    private readonly List<(int, int)> _forgotten = [];
    private readonly Lock _gate = new();

    // Made with the tracker, not at the first step with two entries.
    private readonly Comparison<(Collider Trigger, Collider Other)> _byIds =
        static (a, b) => a.Trigger.Id != b.Trigger.Id ? a.Trigger.Id.CompareTo(b.Trigger.Id) : a.Other.Id.CompareTo(b.Other.Id);

    public IReadOnlyList<(Collider Trigger, Collider Other)> Entered => _entered;

    public void BeginStep()
    {
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        _entered.Clear();
    }

    /// <summary>Called from the narrow phase, which may run on the solver's worker threads.</summary>
    public void Record(Collider a, Collider b)
    {
        var (trigger, other) = a.IsTriggerShape ? (a, b) : (b, a);
        var key = a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id);
        lock (_gate)
        {
            if (_current.Add(key) && !_previous.Contains(key))
            {
                _entered.Add((trigger, other));
            }
        }
    }

    /// <summary>Puts the step's entries in collider-id order, the same on any number of threads.</summary>
    public void EndStep()
    {
        if (_entered.Count > 1)
        {
            _entered.Sort(_byIds);
        }
    }

    /// <summary>Forgets a collider's overlaps, so that it enters afresh when it comes back.</summary>
    public void Forget(Collider collider)
    {
        // Without a predicate: one capturing the id would be garbage each time a collider goes (a box bursting).
        Forget(_current, collider.Id);
        Forget(_previous, collider.Id);
    }

    private void Forget(HashSet<(int, int)> overlaps, int id)
    {
        foreach (var key in overlaps)
        {
            if (key.Item1 == id || key.Item2 == id)
            {
                _forgotten.Add(key);
            }
        }

        foreach (var key in _forgotten)
        {
            overlaps.Remove(key);
        }

        _forgotten.Clear();
    }
}
