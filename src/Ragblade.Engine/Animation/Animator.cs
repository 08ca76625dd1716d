using System.Numerics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;

namespace Ragblade.Engine.Animation;

/// <summary>
/// Plays the states of a controller on its object and its children: named triggers move between
/// states, the current clip's tracks are applied each frame in game time, and its events call a
/// public operation of the same name on the components of the animator's object. It runs after
/// the ordinary updates, so a trigger set in an update takes effect that frame.
/// </summary>
[RunOrder(1000)]
public sealed class Animator : Component
{
    private readonly List<Component> _receivers = new(8);
    private bool _sending;
    // Sized when made: the first trigger set mid-play (a TV hidden, a door opened) makes no garbage.
    private readonly HashSet<string> _triggers = new(4, StringComparer.Ordinal);
    private AnimatorState? _state;
    private float _time;
    private bool _entered;
    private bool _settled;

    public AnimatorController? Controller { get; set; }

    /// <summary>Multiplies every state's speed; 0 freezes the animator.</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorState? CurrentState => _state;

    /// <summary>Seconds into the current state's clip.</summary>
    public float StateTime => _time;

    /// <summary>A trigger stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name) => _triggers.Add(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>Enters a state by name at once, from its start.</summary>
    public void Play(string stateName)
    {
        if (Controller?.GetState(stateName) is not { } state)
        {
            Log.Error($"Animator on '{Name}' has no state '{stateName}'.");
            return;
        }

        Enter(state);
    }

    public bool IsInState(string name) => _state?.Name == name;

    protected internal override void Start()
    {
        PrepareEvents();
        if (_state is null && Controller?.DefaultState is { } name && Controller.GetState(name) is { } state)
        {
            Enter(state);
        }
    }

    protected internal override void Update() => Advance(Clock.DeltaTime);

    /// <summary>Moves the animator on by <paramref name="dt"/> game seconds.</summary>
    internal void Advance(float dt)
    {
        if (Controller is null)
        {
            return;
        }

        TakeTransition();
        if (_state is null)
        {
            return;
        }

        var clip = _state.Clip;
        if (_settled)
        {
            return;
        }

        var previous = _entered ? -1f : _time;
        _entered = false;
        _time += dt * Speed * _state.Speed;
        if (clip is null)
        {
            return;
        }

        var length = clip.Length;
        var state = _state;
        if (clip.Loop && length > 0f)
        {
            FireLoopingEvents(clip, previous, _time, length);
            _time %= length;
        }
        else
        {
            FireEvents(clip, previous, MathF.Min(_time, length));
        }

        // An event may have moved the animator to another state or switched it off.
        if (_state != state || !IsActiveAndEnabled)
        {
            return;
        }

        Apply(clip, clip.Loop ? _time : MathF.Min(_time, length));
        if (!clip.Loop && _time >= length)
        {
            if (_state.NextState is { } next && Controller.GetState(next) is { } nextState)
            {
                Enter(nextState);
            }
            else
            {
                // Played through: the end pose is in place, and from now on the game may change it.
                _settled = true;
            }
        }
    }

    private void Enter(AnimatorState state)
    {
        _state = state;
        _time = 0f;
        _entered = true;
        _settled = false;
    }

    private void TakeTransition()
    {
        if (_triggers.Count == 0)
        {
            return;
        }

        var transitions = Controller!.Transitions;
        for (var i = 0; i < transitions.Count; i++)
        {
            var transition = transitions[i];
            if (_triggers.Contains(transition.Trigger)
                && (transition.From is null || transition.From == _state?.Name)
                && Controller.GetState(transition.To) is { } target)
            {
                _triggers.Remove(transition.Trigger);
                Enter(target);
                return;
            }
        }
    }

    /// <summary>
    /// Finds the receivers of every event the states' clips hold on the components here now, so
    /// the calls are built while the object is new rather than the first time an event fires in play.
    /// </summary>
    private void PrepareEvents()
    {
        if (Controller is null)
        {
            return;
        }

        var operations = Runtime.AnimationOperations;
        var components = SceneObject.Components;
        var states = Controller.States;
        for (var s = 0; s < states.Count; s++)
        {
            var events = states[s].Clip?.Events;
            if (events is { Count: > 0 })
            {
                // The copy each event walks, grown now rather than at the first event.
                _receivers.Capacity = Math.Max(_receivers.Capacity, components.Count);
            }

            for (var e = 0; events is not null && e < events.Count; e++)
            {
                for (var c = 0; c < components.Count; c++)
                {
                    _ = operations.Get(components[c].GetType(), events[e].Operation);
                }
            }
        }
    }

    private void FireLoopingEvents(AnimationClip clip, float from, float to, float length)
    {
        // Walk the timeline lap by lap, so every crossing of an event fires once.
        while (to > length)
        {
            FireEvents(clip, from, length);
            from = -1f;
            to -= length;
        }

        FireEvents(clip, from, to);
    }

    /// <summary>Fires the events in (from, to]; an event at 0 fires on entering the state.</summary>
    private void FireEvents(AnimationClip clip, float from, float to)
    {
        var state = _state;
        var events = clip.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var animationEvent = events[i];
            if (animationEvent.Time > from && animationEvent.Time <= to)
            {
                Send(animationEvent);
                if (_state != state || !IsActiveAndEnabled)
                {
                    return;
                }
            }
        }
    }

    private void Send(AnimationEvent animationEvent)
    {
        var received = false;

        // A receiver may add or remove components: walk a copy, reused unless events nest.
        var components = _sending ? [.. SceneObject.Components] : _receivers;
        var outermost = !_sending;
        if (outermost)
        {
            _receivers.Clear();
            _receivers.AddRange(SceneObject.Components);
            _sending = true;
        }

        try
        {
            SendTo(components, animationEvent, ref received);
        }
        finally
        {
            if (outermost)
            {
                _sending = false;
                _receivers.Clear();
            }
        }

        if (!received)
        {
            Log.Error($"Animation event '{animationEvent.Operation}' on '{Name}' has no receiver.");
        }
    }

    private void SendTo(List<Component> components, AnimationEvent animationEvent, ref bool received)
    {
        foreach (var component in components)
        {
            var (call, parameter) = Runtime.AnimationOperations.Get(component.GetType(), animationEvent.Operation);

            if (call is null || component.IsDestroyed)
            {
                continue;
            }

            received = true;
            try
            {
                call(component, parameter is null ? null : Convert(animationEvent.Argument, parameter));
            }
            catch (Exception ex)
            {
                Log.Error($"Animation event '{animationEvent.Operation}' on '{Name}' failed: {ex}");
            }
        }
    }

    private static object? Convert(object? argument, Type type) =>
        argument is null ? (type.IsValueType ? Activator.CreateInstance(type) : null)
        : type.IsInstanceOfType(argument) ? argument
        : System.Convert.ChangeType(argument, type, System.Globalization.CultureInfo.InvariantCulture);

    private void Apply(AnimationClip clip, float time)
    {
        var tracks = clip.Tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var target = track.Path.Length == 0 ? Transform : Find(track.Path);
            if (target is null)
            {
                continue;
            }

            ApplyValue(target, track.Property, track.Evaluate(time));
        }
    }

    private Transform? Find(string path)
    {
        // Walked segment by segment without splitting, as every track resolves its path each frame.
        Transform? current = Transform;
        var rest = path.AsSpan();
        while (current is not null)
        {
            var slash = rest.IndexOf('/');
            current = current.Find(slash < 0 ? rest : rest[..slash]);
            if (slash < 0)
            {
                break;
            }

            rest = rest[(slash + 1)..];
        }

        return current;
    }

    private static void ApplyValue(Transform target, AnimatedProperty property, Vector4 value)
    {
        var obj = target.SceneObject;
        switch (property)
        {
            case AnimatedProperty.LocalPosition:
                target.LocalPosition = new Vector3(value.X, value.Y, value.Z);
                break;
            case AnimatedProperty.LocalScale:
                target.LocalScale = new Vector3(value.X, value.Y, value.Z);
                break;
            case AnimatedProperty.LocalEulerAngles:
                target.LocalEulerAngles = new Vector3(value.X, value.Y, value.Z);
                break;
            case AnimatedProperty.Active:
                obj.SetActive(value.X >= 0.5f);
                break;
            case AnimatedProperty.FillAmount when obj.GetComponent<Image>() is { } image:
                image.FillAmount = value.X;
                break;
            case AnimatedProperty.SizeDelta when obj.GetComponent<ScreenRect>() is { } rect:
                rect.SizeDelta = new Vector2(value.X, value.Y);
                break;
            case AnimatedProperty.Alpha:
                ApplyAlpha(obj, value.X);
                break;
            case AnimatedProperty.Color:
                ApplyColor(obj, new Color(value.X, value.Y, value.Z, value.W));
                break;
        }
    }

    private static void ApplyAlpha(SceneObject obj, float alpha)
    {
        if (obj.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = alpha;
        }
        else if (obj.GetComponent<Graphic>() is { } graphic)
        {
            graphic.Color = graphic.Color.WithAlpha(alpha);
        }
        else if (obj.GetComponent<RendererBase>() is { } renderer)
        {
            renderer.Material.Color = renderer.Material.Color.WithAlpha(alpha);
        }
    }

    private static void ApplyColor(SceneObject obj, Color color)
    {
        if (obj.GetComponent<Graphic>() is { } graphic)
        {
            graphic.Color = color;
        }
        else if (obj.GetComponent<RendererBase>() is { } renderer)
        {
            renderer.Material.Color = color;
        }
    }
}
