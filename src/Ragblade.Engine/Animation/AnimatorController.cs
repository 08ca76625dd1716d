namespace Ragblade.Engine.Animation;

/// <summary>A state plays one clip; a non-looping state may move on by itself when its clip ends.</summary>
public sealed class AnimatorState(string name, AnimationClip? clip = null)
{
    public string Name { get; } = name;

    public AnimationClip? Clip { get; } = clip;

    public float Speed { get; init; } = 1f;

    /// <summary>The state entered when the clip has played through once (non-looping clips only).</summary>
    public string? NextState { get; init; }
}

/// <summary>A move to another state when a trigger is set; from any state when <see cref="From"/> is null.</summary>
public sealed record AnimatorTransition(string? From, string Trigger, string To);

/// <summary>The states of an animator and the triggers that move between them. Plain data, shareable.</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);

    // The states in the order added, beside the lookup: an animator walks them when it starts, and
    // the dictionary's own view of its values would be made then, mid-play for a panel shown late.
    private readonly List<AnimatorState> _stateList = [];
    private readonly List<AnimatorTransition> _transitions = [];

    /// <summary>
    /// The state an animator starts in: the first state added with <see cref="AddState(AnimatorState)"/>
    /// unless set. With none, the animator rests until a trigger moves it.
    /// </summary>
    public string? DefaultState { get; set; }

    public IReadOnlyList<AnimatorState> States => _stateList;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorController AddState(AnimatorState state)
    {
        Put(state);
        DefaultState ??= state.Name;
        return this;
    }

    public AnimatorController AddState(string name, AnimationClip? clip = null, string? nextState = null) =>
        AddState(new AnimatorState(name, clip) { NextState = nextState });

    public AnimatorController AddTransition(string? from, string trigger, string to)
    {
        _transitions.Add(new AnimatorTransition(from, trigger, to));
        return this;
    }

    /// <summary>
    /// The usual case: a trigger of the same name as a state, from any state, enters it; the
    /// state's clip may hand over to <paramref name="nextState"/> when done.
    /// </summary>
    public AnimatorController AddTriggeredState(string trigger, AnimationClip clip, string? nextState = null)
    {
        Put(new AnimatorState(trigger, clip) { NextState = nextState });
        return AddTransition(null, trigger, trigger);
    }

    /// <summary>Adds a state, or puts it in the place of the one of the same name.</summary>
    private void Put(AnimatorState state)
    {
        if (_states.TryGetValue(state.Name, out var old))
        {
            _stateList[_stateList.IndexOf(old)] = state;
        }
        else
        {
            _stateList.Add(state);
        }

        _states[state.Name] = state;
    }

    public AnimatorState? GetState(string name) => _states.GetValueOrDefault(name);
}
