using System.Numerics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>Keeps a weapon body in the depth plane z = 0 and can draw it back to its start position.</summary>
public class SwordAlignment : Component
{
    public const float DepthPull = 30f;

    public bool needToStabilized;
    public float alignmentForce = 2f;

    private Rigidbody? rigid;
    private Vector3 _initialPosition;

    protected override void Start()
    {
        rigid = GetComponent<Rigidbody>();
        _initialPosition = Transform.LocalPosition;
    }

    protected override void FixedUpdate()
    {
        var step = Clock.FixedDeltaTime;
        if (needToStabilized)
        {
            var local = Transform.LocalPosition;
            var pulled = local + ((_initialPosition - local) * Math.Clamp(step * alignmentForce, 0f, 1f));
            if (pulled != local)
            {
                Transform.LocalPosition = pulled;
            }
        }

        // Writing an unchanged pose would only teleport the body, so the depth is touched only when off.
        var position = Transform.Position;
        if (position.Z != 0f)
        {
            Transform.Position = position with { Z = position.Z + ((0f - position.Z) * Math.Clamp(step * DepthPull, 0f, 1f)) };
        }
    }

    /// <summary>Upright and still again: called at every drag start.</summary>
    public void StartAlignment()
    {
        Transform.Rotation = Quaternion.Identity;
        if (rigid is not null)
        {
            rigid.Velocity = Vector3.Zero;
            rigid.AngularVelocity = Vector3.Zero;
        }
    }
}

/// <summary>Pulls a ragdoll body back toward the local position it had at start-up.</summary>
public class AlignmentPosition : Component
{
    public const float Pull = 10f;

    public bool isPositionRough;

    private Rigidbody? rigid;
    private Vector3 _initialPosition;
    private Player.PlayerState _isAlign = Player.PlayerState.swing;

    protected override void Start()
    {
        rigid = GetComponent<Rigidbody>();
        _initialPosition = Transform.LocalPosition;
        Player.onStatusChanging += ChangeStatus;
    }

    protected override void OnDestroy() => Player.onStatusChanging -= ChangeStatus;

    /// <summary>Every state change turns the pull on.</summary>
    public void ChangeStatus(Player.PlayerState state)
    {
        _ = state;
        _isAlign = Player.PlayerState.swing;
        if (rigid is not null)
        {
            rigid.AngularVelocity = Vector3.Zero;
        }
    }

    protected override void FixedUpdate()
    {
        if (_isAlign != Player.PlayerState.swing)
        {
            return;
        }

        var local = Transform.LocalPosition;
        Transform.LocalPosition = isPositionRough
            ? _initialPosition
            : local + ((_initialPosition - local) * Math.Clamp(Clock.FixedDeltaTime * Pull, 0f, 1f));
        if (rigid is not null)
        {
            rigid.Velocity = rigid.Velocity with { Z = 0f };
        }
    }
}

/// <summary>Turns a ragdoll body back toward the world rotation it had at start-up while the fighter stands.</summary>
public class AlignmentRotation : Component
{
    private Quaternion _initialRotation;
    private Player.PlayerState _isAlign = Player.PlayerState.swing;

    protected override void Start()
    {
        _initialRotation = Transform.Rotation;
        Player.onStatusChanging += ChangeStatus;
    }

    protected override void OnDestroy() => Player.onStatusChanging -= ChangeStatus;

    public void ChangeStatus(Player.PlayerState status) => _isAlign = status;

    protected override void FixedUpdate()
    {
        if (_isAlign != Player.PlayerState.swing)
        {
            return;
        }

        var t = Math.Clamp(2f * Clock.FixedDeltaTime, 0f, 1f);
        Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, _initialRotation, t));
    }
}
