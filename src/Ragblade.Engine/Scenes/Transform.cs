using System.Numerics;

namespace Ragblade.Engine.Scenes;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent.
/// Euler angles are degrees applied about z, then x, then y.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];

    // Kept beside the list: physics marks every moving body's transform each step, and most have
    // no children, which this tells without reaching into the list.
    private bool _hasChildren;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _worldDirty = true;

    // World rotation and world-to-local matrix, kept until the pose or an ancestor's changes:
    // physics writes every moving body back each step through both.
    private Quaternion _worldRotation;
    private bool _hasWorldRotation;
    private Matrix4x4 _worldToLocal;
    private bool _hasWorldToLocal;
    private bool _invertible;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    // The solver bodies that follow this transform (usually one): a change of its world pose, its
    // own or an ancestor's, flags them, so physics finds poses that game code moved without
    // reading every transform each step.
    // Two slots before a list: a collider's own static body often stands beside its rigid body's
    // for a moment while an object is built.
    private Physics.PhysicsBody? _body;
    private Physics.PhysicsBody? _secondBody;
    private List<Physics.PhysicsBody>? _moreBodies;

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Transform Root => Parent is null ? this : Parent.Root;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => EulerAngles.FromQuaternion(_localRotation);
        set => LocalRotation = EulerAngles.ToQuaternion(value);
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (Parent is null)
            {
                return _localRotation;
            }

            if (!_hasWorldRotation)
            {
                _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
                _hasWorldRotation = true;
            }

            return _worldRotation;
        }

        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAnglesDegrees
    {
        get => EulerAngles.FromQuaternion(Rotation);
        set => Rotation = EulerAngles.ToQuaternion(value);
    }

    /// <summary>Product of the scales up the parent chain (ignores skew from rotated parents).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldDirty)
            {
                var local = Matrix4x4.CreateScale(_localScale)
                    * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = Parent is null ? local : local * Parent.LocalToWorld;
                _worldDirty = false;
            }

            return _localToWorld;
        }
    }

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        if (!_hasWorldToLocal)
        {
            _invertible = Matrix4x4.Invert(LocalToWorld, out _worldToLocal);
            _hasWorldToLocal = true;
        }

        return _invertible ? Vector3.Transform(worldPoint, _worldToLocal) : worldPoint;
    }

    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) =>
        Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // The same two setters' values, the parent's pose read once and one change marked:
        // physics writes every moving body back this way each step.
        if (Parent is null)
        {
            _localPosition = position;
            _localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            _localPosition = Parent.InverseTransformPoint(position);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * rotation);
        }

        MarkDirty();
    }

    public int SiblingIndex
    {
        get => Parent is null ? 0 : Parent._children.IndexOf(this);
        set
        {
            if (Parent is null)
            {
                return;
            }

            Parent._children.Remove(this);
            Parent._children.Insert(Math.Clamp(value, 0, Parent._children.Count), this);
        }
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Re-parents this transform; by default the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent)
        {
            return;
        }

        if (parent is not null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant.");
        }

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        if (Parent is { } old)
        {
            old._children.Remove(this);
            old._hasChildren = old._children.Count > 0;
        }

        Parent = parent;
        ForgetWorldPose();
        if (parent is not null)
        {
            parent._children.Add(this);
            parent._hasChildren = true;
        }

        if (keepWorldPose)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = SafeDivide(worldScale, parentScale);
            Position = worldPosition;
            Rotation = worldRotation;
        }

        MarkDirty();
        SceneObject.OnParentChanged();
    }

    public Transform? Find(string name) => Find(name.AsSpan());

    /// <summary>The first direct child of that name, for a name cut out of a longer path.</summary>
    public Transform? Find(ReadOnlySpan<char> name)
    {
        foreach (var child in _children)
        {
            if (name.SequenceEqual(child.SceneObject.Name))
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>Depth-first search of the whole subtree, this transform included.</summary>
    public Transform? FindDeep(string name)
    {
        if (SceneObject.Name == name)
        {
            return this;
        }

        foreach (var child in _children)
        {
            if (child.FindDeep(name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static Vector3 SafeDivide(Vector3 a, Vector3 b) => new(
        b.X == 0 ? a.X : a.X / b.X,
        b.Y == 0 ? a.Y : a.Y / b.Y,
        b.Z == 0 ? a.Z : a.Z / b.Z);

    private void ForgetWorldPose()
    {
        _hasWorldRotation = false;
        _hasWorldToLocal = false;
    }

    internal void Follow(Physics.PhysicsBody body)
    {
        if (_body is null)
        {
            _body = body;
        }
        else if (_secondBody is null)
        {
            _secondBody = body;
        }
        else
        {
            (_moreBodies ??= []).Add(body);
        }
    }

    internal void Unfollow(Physics.PhysicsBody body)
    {
        if (_body == body)
        {
            _body = _secondBody;
            _secondBody = TakeMoreBody();
        }
        else if (_secondBody == body)
        {
            _secondBody = TakeMoreBody();
        }
        else if (_moreBodies is { } more)
        {
            more.Remove(body);
            if (more.Count == 0)
            {
                _moreBodies = null;
            }
        }
    }

    private Physics.PhysicsBody? TakeMoreBody()
    {
        if (_moreBodies is not { } more)
        {
            return null;
        }

        var taken = more[^1];
        more.RemoveAt(more.Count - 1);
        if (more.Count == 0)
        {
            _moreBodies = null;
        }

        return taken;
    }

    private void MarkDirty()
    {
        if (_body is { } body)
        {
            body.PoseMoved = true;
            if (_secondBody is { } second)
            {
                second.PoseMoved = true;
                if (_moreBodies is { } more)
                {
                    foreach (var other in more)
                    {
                        other.PoseMoved = true;
                    }
                }
            }
        }

        ForgetWorldPose();
        if (_worldDirty && !_hasChildren)
        {
            return;
        }

        _worldDirty = true;
        if (!_hasChildren)
        {
            return;
        }

        foreach (var child in _children)
        {
            child.MarkDirty();
        }
    }
}
