using System.Collections;
using Ragblade.Engine.Scenes;

namespace Ragblade.Engine.Timing;

/// <summary>
/// Routine objects of one kind for one owner, each on a handle of its own, reused once a run is
/// over and the run list has let go of it, so a routine started again and again makes no garbage.
/// Runs that overlap each take one; when all are busy a new one joins.
/// </summary>
public sealed class RoutinePool<T>
    where T : class, IEnumerator
{
    private readonly Component _owner;
    private readonly Func<T> _make;
    private readonly List<T> _routines;
    private readonly List<RoutineHandle> _handles;

    public RoutinePool(Component owner, Func<T> make, int madeAhead)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(make);
        _owner = owner;
        _make = make;
        _routines = new List<T>(madeAhead);
        _handles = new List<RoutineHandle>(madeAhead);
        for (var i = 0; i < madeAhead; i++)
        {
            Add();
        }
    }

    public int Count => _routines.Count;

    /// <summary>A routine free to arm and <see cref="Start"/>: its last run is over and let go.</summary>
    public T Free()
    {
        for (var i = 0; i < _handles.Count; i++)
        {
            if (_handles[i].IsSpare)
            {
                return _routines[i];
            }
        }

        return Add();
    }

    /// <summary>Starts <paramref name="routine"/>, one <see cref="Free"/> gave, on its own handle.</summary>
    public RoutineHandle Start(T routine)
    {
        var slot = _routines.IndexOf(routine);
        if (slot < 0)
        {
            throw new ArgumentException("Not a routine of this pool.", nameof(routine));
        }

        return _owner.StartRoutine(routine, _handles[slot]);
    }

    private T Add()
    {
        var routine = _make();
        _routines.Add(routine);
        _handles.Add(Routines.Spare(_owner));
        return routine;
    }
}
