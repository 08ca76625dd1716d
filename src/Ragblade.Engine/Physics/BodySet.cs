using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Ragblade.Engine.Scenes;

namespace Ragblade.Engine.Physics;

/// <summary>
/// The world's bodies, parents before children: one per rigid body with its colliders, one per
/// static collider. Colliders find their body when they or a rigid body above them come and go.
/// </summary>
internal sealed class BodySet(World world, ShapeRegistry shapes, ContactTracker contacts, JointSet joints)
{
    private readonly List<PhysicsBody> _bodies = [];
    private readonly List<Collider> _moving = [];
    private readonly List<Collider> _found = [];
    private readonly SolverBodyRoom _room = new();

    // Shared by every body's rebuild, one at a time: a body holds none between rebuilds.
    private readonly List<(Collider Collider, RigidBodyShape Shape, Vector3 Offset, Quaternion Orientation)> _parts = [];
    private int _nextColliderId;
    private int _nextBodyId;
    private bool _shapesDirty;

    /// <summary>The bodies themselves, for the step's loops over every one.</summary>
    public List<PhysicsBody> Bodies => _bodies;

    public void Register(Rigidbody rigidbody)
    {
        var obj = rigidbody.SceneObject;
        var body = CreateBody(obj, rigidbody);
        rigidbody.Body = body;
        rigidbody.SyncBody();
        body.ApplyAllowedMotion();
        body.ApplyMotionType();
        body.ApplyContinuousCollision();
        body.Velocity = rigidbody.InitialVelocity;
        body.AngularVelocity = rigidbody.InitialAngularVelocity;

        // A ragdoll switched on mid-play registers a body per limb: the search makes no list of its own.
        obj.GetComponentsInChildren(_found);
        foreach (var collider in _found)
        {
            if (collider.Registered)
            {
                Reattach(collider);
            }
        }

        _found.Clear();
    }

    public void Unregister(Rigidbody rigidbody)
    {
        if (rigidbody.Body is not { } body)
        {
            return;
        }

        joints.Release(body);
        rigidbody.Body = null;
        _moving.Clear();
        _moving.AddRange(body.Colliders);
        body.Colliders.Clear();
        body.RemoveShapes(shapes);
        RemoveBody(body);
        foreach (var collider in _moving)
        {
            collider.Body = null;
            collider.Pair.SetBody(null);

            // Colliders going away with their object need no static body of their own meanwhile.
            if (collider.IsActiveAndEnabled && !collider.SceneObject.IsDestroyRequested)
            {
                Reattach(collider);
            }
        }

        _moving.Clear();
    }

    public void Register(Collider collider)
    {
        EnsureId(collider);
        collider.Pair.Layer = collider.SceneObject.Layer;
        collider.Registered = true;
        Reattach(collider);
    }

    public void Unregister(Collider collider)
    {
        collider.Registered = false;
        Detach(collider);
    }

    public void MarkShapesChanged(Collider collider)
    {
        if (collider.Body is { } body)
        {
            body.ShapesDirty = true;
            _shapesDirty = true;
        }
    }

    public void EnsureId(Collider collider)
    {
        if (collider.Id == 0)
        {
            collider.Id = ++_nextColliderId;
        }
    }

    /// <summary>Rebuilds the shapes that changed; joints of a rebuilt body take hold again around its new centre.</summary>
    public void RebuildChangedShapes()
    {
        if (!_shapesDirty)
        {
            return;
        }

        _shapesDirty = false;
        foreach (var body in _bodies)
        {
            if (body.ShapesDirty)
            {
                body.RebuildShapes(shapes, _parts);
                joints.Release(body);
            }
        }
    }

    private void Reattach(Collider collider)
    {
        var owner = FindOwner(collider);
        if (owner is not null && collider.Body == owner)
        {
            return;
        }

        Detach(collider);
        if (owner is null)
        {
            owner = CreateBody(collider.SceneObject, null);
            owner.ApplyMotionType();
        }

        collider.Body = owner;
        owner.Colliders.Add(collider);
        collider.Pair.SetBody(owner);
        owner.ShapesDirty = true;
        _shapesDirty = true;
    }

    private void Detach(Collider collider)
    {
        if (collider.Body is not { } old)
        {
            return;
        }

        collider.Body = null;
        collider.Pair.SetBody(null);
        old.Colliders.Remove(collider);
        if (old.Rigidbody is null)
        {
            old.RemoveShapes(shapes);
            RemoveBody(old);
        }
        else
        {
            old.ShapesDirty = true;
            _shapesDirty = true;
        }
    }

    private static PhysicsBody? FindOwner(Collider collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Rigidbody>()?.Body is { } body)
            {
                return body;
            }
        }

        return null;
    }

    private PhysicsBody CreateBody(SceneObject obj, Rigidbody? rigidbody)
    {
        var made = world.CreateRigidBody();
        _room.Make(made, moving: rigidbody is not null);
        var body = new PhysicsBody(made, obj, rigidbody)
        {
            Id = ++_nextBodyId,
            Depth = DepthOf(obj.Transform),
        };
        body.Jitter.BeginCollide += contacts.OnBeginCollide;

        // Parents before children, so a body written after its parent lands where it belongs.
        var index = _bodies.Count;
        while (index > 0 && _bodies[index - 1].Depth > body.Depth)
        {
            index--;
        }

        _bodies.Insert(index, body);
        return body;
    }

    private void RemoveBody(PhysicsBody body)
    {
        _bodies.Remove(body);
        body.Transform.Unfollow(body);
        if (body.Jitter.IsValid)
        {
            body.Jitter.BeginCollide -= contacts.OnBeginCollide;
            world.Remove(body.Jitter);
        }
    }

    private static int DepthOf(Transform transform)
    {
        var depth = 0;
        for (var t = transform.Parent; t is not null; t = t.Parent)
        {
            depth++;
        }

        return depth;
    }
}
