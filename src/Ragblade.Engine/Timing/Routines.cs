using System.Collections;
using Ragblade.Engine.Scenes;

namespace Ragblade.Engine.Timing;

/// <summary>A running routine; stop it through its owner or <see cref="Routines.Stop"/>.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Component owner) => Owner = owner;

    public Component Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    /// <summary>Whether <see cref="Routines.Start(Component, IEnumerator, RoutineHandle?)"/> can run a new routine on it now: finished and let go by the run list.</summary>
    public bool IsSpare => !IsRunning && !Listed;

    // Sized for a routine and one it waits on, so its first push makes no garbage mid-play.
    internal Stack<IEnumerator> Frames { get; } = new(4);

    internal long ResumeFrame { get; set; }

    internal double ResumeGameTime { get; set; } = double.NegativeInfinity;

    internal double ResumeRealTime { get; set; } = double.NegativeInfinity;

    internal RoutineHandle? AwaitedRoutine { get; set; }

    /// <summary>Whether the run list still holds it: a stopped handle stays there until the frame's resume pass ends.</summary>
    internal bool Listed { get; set; }
}

/// <summary>
/// Routines run across frames: started from a component, resumed after the frame's updates,
/// waiting a frame (<c>yield return null</c>), game or real seconds, or another routine.
/// </summary>
public sealed class Routines
{
    private readonly Runtime _runtime;
    private readonly List<RoutineHandle> _running = new(64);

    internal Routines(Runtime runtime) => _runtime = runtime;

    public int Count => _running.Count;

    public RoutineHandle Start(Component owner, IEnumerator routine) => Start(owner, routine, spare: null);

    /// <summary>A finished handle for <paramref name="owner"/>, made ahead (at build time) for a routine it will start mid-play.</summary>
    public static RoutineHandle Spare(Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return new RoutineHandle(owner) { IsRunning = false };
    }

    /// <summary>
    /// Starts a routine on <paramref name="spare"/>, a finished handle of the same owner, once the
    /// run list has let go of it, so a routine that hands over to a fresh one every few frames
    /// makes no garbage; otherwise on a new handle. Either way it runs where a new one would.
    /// </summary>
    public RoutineHandle Start(Component owner, IEnumerator routine, RoutineHandle? spare)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = Reusable(owner, spare) ? spare! : new RoutineHandle(owner);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            _runtime.Log.Error($"Routine of {owner.GetType().Name} not started: '{owner.SceneObject.Name}' is inactive or destroyed.");
            handle.IsRunning = false;
            return handle;
        }

        handle.Frames.Push(routine);
        handle.Listed = true;
        _running.Add(handle);

        // Like any call, a routine runs at once up to its first wait.
        Advance(handle);
        return handle;
    }

    private static bool Reusable(Component owner, RoutineHandle? spare)
    {
        if (spare is null || spare.IsRunning || spare.Listed || spare.Owner != owner)
        {
            return false;
        }

        spare.IsRunning = true;
        spare.Frames.Clear();
        spare.ResumeFrame = 0;
        spare.ResumeGameTime = double.NegativeInfinity;
        spare.ResumeRealTime = double.NegativeInfinity;
        spare.AwaitedRoutine = null;
        return true;
    }

    /// <summary>Stops a routine this runner runs; a handle of another run's routine is left alone.</summary>
    public void Stop(RoutineHandle? handle)
    {
        if (handle is not null && handle.Owner.Runtime.Routines == this)
        {
            handle.IsRunning = false;
        }
    }

    public void StopAll(Component owner)
    {
        foreach (var handle in _running)
        {
            if (handle.Owner == owner)
            {
                handle.IsRunning = false;
            }
        }
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (var handle in _running)
        {
            if (handle.Owner.SceneObject == obj)
            {
                handle.IsRunning = false;
            }
        }
    }

    internal void StopEverything()
    {
        foreach (var handle in _running)
        {
            handle.IsRunning = false;
            handle.Listed = false;
        }

        _running.Clear();
    }

    /// <summary>Resumes every routine whose wait is over; called once per frame after the updates.</summary>
    internal void Tick()
    {
        var frame = _runtime.Clock.FrameCount;
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var handle = _running[i];
            if (handle.IsRunning && IsDue(handle, frame))
            {
                Advance(handle);
            }
        }

        // Finished handles leave in place, the rest keep their order.
        var kept = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var handle = _running[i];
            if (handle.IsRunning)
            {
                _running[kept++] = handle;
            }
            else
            {
                handle.Listed = false;
            }
        }

        _running.RemoveRange(kept, _running.Count - kept);
    }

    private bool IsDue(RoutineHandle handle, long frame)
    {
        if (frame < handle.ResumeFrame)
        {
            return false;
        }

        if (handle.AwaitedRoutine is { IsRunning: true })
        {
            return false;
        }

        return _runtime.Clock.Time >= handle.ResumeGameTime - 1e-9
            && _runtime.Clock.UnscaledTime >= handle.ResumeRealTime - 1e-9;
    }

    private void Advance(RoutineHandle handle)
    {
        handle.AwaitedRoutine = null;
        handle.ResumeGameTime = double.NegativeInfinity;
        handle.ResumeRealTime = double.NegativeInfinity;
        while (handle.IsRunning && handle.Frames.Count > 0)
        {
            var top = handle.Frames.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                _runtime.Log.Error($"Routine of {handle.Owner.GetType().Name} on '{handle.Owner.SceneObject.Name}' failed: {ex}");
                handle.IsRunning = false;
                return;
            }

            if (!moved)
            {
                handle.Frames.Pop();
                continue;
            }

            var clock = _runtime.Clock;
            // Started between frames, a one-frame wait ends in the coming frame.
            handle.ResumeFrame = clock.FrameCount + (_runtime.InFrame ? 1 : 0);
            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds wait:
                    handle.ResumeGameTime = clock.Time + wait.Seconds;
                    return;
                case WaitUntilGameTime wait:
                    handle.ResumeGameTime = wait.Time;
                    return;
                case WaitForSecondsRealtime wait:
                    handle.ResumeRealTime = clock.UnscaledTime + wait.Seconds;
                    return;
                case RoutineHandle other:
                    handle.AwaitedRoutine = other;
                    return;
                case IEnumerator nested:
                    handle.Frames.Push(nested);
                    continue;
                default:
                    return;
            }
        }

        handle.IsRunning = false;
    }
}
