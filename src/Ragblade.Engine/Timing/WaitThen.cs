using System.Collections;

namespace Ragblade.Engine.Timing;

/// <summary>
/// A routine that acts, waits once, then acts again, written as an object so it can be armed and
/// started again and again (see <see cref="RoutinePool{T}"/>): one made ahead makes no garbage.
/// </summary>
public abstract class WaitThen : IEnumerator
{
    private int _step;

    /// <summary>The wait the routine yields; keep one per routine so a run allocates none.</summary>
    protected abstract object Wait { get; }

    public object? Current => _step == 1 ? Wait : null;

    public bool MoveNext()
    {
        switch (_step)
        {
            case 0:
                _step = 1;
                Before();
                return true;
            case 1:
                _step = 2;
                After();
                return false;
            default:
                return false;
        }
    }

    /// <summary>Makes the routine ready to run again from its start.</summary>
    public void Reset() => _step = 0;

    /// <summary>Runs as the routine starts, before it waits.</summary>
    protected virtual void Before()
    {
    }

    /// <summary>Runs once the wait is over.</summary>
    protected abstract void After();
}
