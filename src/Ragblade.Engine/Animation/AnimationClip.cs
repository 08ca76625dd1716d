using System.Numerics;
using Ragblade.Engine.Rendering;

namespace Ragblade.Engine.Animation;

/// <summary>What a track changes on its target object.</summary>
public enum AnimatedProperty
{
    /// <summary>Transform local position (x, y, z); on a screen element, its position from the anchor.</summary>
    LocalPosition,

    LocalScale,

    /// <summary>Local Euler angles in degrees (x, y, z).</summary>
    LocalEulerAngles,

    /// <summary>One float: a canvas group's alpha, else a graphic's colour alpha, else a renderer's colour alpha.</summary>
    Alpha,

    /// <summary>RGBA: a graphic's colour, else a renderer's "_BaseColor".</summary>
    Color,

    /// <summary>One float: the object is active while it is 0.5 or more.</summary>
    Active,

    /// <summary>One float: an image's fill amount.</summary>
    FillAmount,

    /// <summary>Two floats: a screen element's size delta.</summary>
    SizeDelta,
}

public enum Easing
{
    Linear,
    EaseIn,
    EaseOut,
    EaseInOut,

    /// <summary>Holds the earlier key's value until this key's time.</summary>
    Step,

    /// <summary>Overshoots a little and settles: a pop.</summary>
    BackOut,
}

/// <summary>A value at a time; the easing shapes the stretch that ends at this key.</summary>
public readonly record struct Keyframe(float Time, Vector4 Value, Easing Easing = Easing.Linear)
{
    public static Keyframe At(float time, float value, Easing easing = Easing.Linear) => new(time, new Vector4(value, 0f, 0f, 0f), easing);

    public static Keyframe At(float time, Vector2 value, Easing easing = Easing.Linear) => new(time, new Vector4(value, 0f, 0f), easing);

    public static Keyframe At(float time, Vector3 value, Easing easing = Easing.Linear) => new(time, new Vector4(value, 0f), easing);

    public static Keyframe At(float time, Color value, Easing easing = Easing.Linear) => new(time, new Vector4(value.R, value.G, value.B, value.A), easing);
}

/// <summary>
/// One property of one object over time. The path names the object from the animator's own
/// object down: "" is the object itself, "Lid/Hinge" a grandchild.
/// </summary>
public sealed class AnimationTrack(string path, AnimatedProperty property, IEnumerable<Keyframe> keys)
{
    private readonly Keyframe[] _keys = [.. keys.OrderBy(k => k.Time)];

    public string Path { get; } = path;

    public AnimatedProperty Property { get; } = property;

    public IReadOnlyList<Keyframe> Keys => _keys;

    public float EndTime => _keys.Length == 0 ? 0f : _keys[^1].Time;

    public Vector4 Evaluate(float time)
    {
        if (_keys.Length == 0)
        {
            return Vector4.Zero;
        }

        if (time <= _keys[0].Time)
        {
            return _keys[0].Value;
        }

        for (var i = 1; i < _keys.Length; i++)
        {
            var next = _keys[i];
            if (time < next.Time)
            {
                var previous = _keys[i - 1];
                var t = (time - previous.Time) / (next.Time - previous.Time);
                return Vector4.Lerp(previous.Value, next.Value, Ease(next.Easing, t));
            }
        }

        return _keys[^1].Value;
    }

    public static float Ease(Easing easing, float t) => easing switch
    {
        Easing.EaseIn => t * t,
        Easing.EaseOut => 1f - ((1f - t) * (1f - t)),
        Easing.EaseInOut => t < 0.5f ? 2f * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 2f) / 2f),
        Easing.Step => 0f,
        Easing.BackOut => 1f + (2.70158f * MathF.Pow(t - 1f, 3f)) + (1.70158f * MathF.Pow(t - 1f, 2f)),
        _ => t,
    };
}

/// <summary>A call of a component operation at a point of a clip's timeline.</summary>
public sealed record AnimationEvent(float Time, string Operation, object? Argument = null);

/// <summary>Tracks and events over a span of time.</summary>
public sealed class AnimationClip(string name)
{
    private readonly List<AnimationTrack> _tracks = [];
    private readonly List<AnimationEvent> _events = [];
    private float? _length;

    // The last key's and the last event's times, kept as they are added: animators read the
    // length every frame.
    private float _tracksEnd;
    private float _eventsEnd;

    public string Name { get; } = name;

    public bool Loop { get; set; }

    /// <summary>Set explicitly, or the time of the last key or event.</summary>
    public float Length
    {
        get => _length ?? Math.Max(_tracksEnd, _eventsEnd);
        set => _length = value;
    }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    public AnimationClip Animate(string path, AnimatedProperty property, params Keyframe[] keys)
    {
        var track = new AnimationTrack(path, property, keys);
        _tracks.Add(track);
        _tracksEnd = _tracks.Count == 1 ? track.EndTime : Math.Max(_tracksEnd, track.EndTime);
        return this;
    }

    public AnimationClip AddEvent(float time, string operation, object? argument = null)
    {
        _events.Add(new AnimationEvent(time, operation, argument));
        _events.Sort((a, b) => a.Time.CompareTo(b.Time));
        _eventsEnd = _events[^1].Time;
        return this;
    }

    public override string ToString() => Name;
}
