/*
 * Holds one table of limbs and constants, and two builders that turn it into a running scene:
 * EngineBuild through the engine's components, RawBuild directly on Jitter2. Each constructor lays
 * the ground, makes the limbs parent first and joins them; Step then kicks the ragdolls once per
 * simulated second and advances by StepLength. Each build draws its kicks through NextKicks from
 * its own equally seeded generator, so both get the same ones when ragdoll and step counts match.
 * A change to shapes, drives or filtering belongs in both builds, or the timings compare different
 * scenes.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Ragblade.Engine;
using Ragblade.Engine.Physics;
using JointDrive = Ragblade.Engine.Physics.JointDrive;

namespace Ragblade.Bench;

/// <summary>
/// The benchmark scene as plain data: ragdolls of eleven limbs (boxes, a sphere, capsules),
/// each limb jointed to its parent with a slerp drive and a twist limit, on a ground box.
/// Built twice, through the engine and straight on the solver, with the same shapes,
/// constraints, iterations and substeps.
/// </summary>
public static class PhysicsRagdollScene
{
    public const int Ragdolls = 12;
    public const float StepLength = 0.02f;
    /// <summary>
    /// RawBuild hands this count to the solver, while EngineBuild gives the engine a longest
    /// substep instead: 0.02 / 2 = 0.01 s.
    /// </summary>
    public const int Substeps = 2;
    public const int SolverIterations = 6;
    public const int RelaxationIterations = 4;
    public const float KickStrength = 10f;

    /// <summary>The engine's defaults, stated here since the raw build must give the same.</summary>
    public const float MaxAngularVelocity = 50f;

    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    public static readonly JointDrive Drive = new(300f, 5f, 400f);

    /// <summary>
    /// Both builds treat whatever is neither Box nor Sphere as a capsule, so a new kind needs its
    /// own arm in each.
    /// </summary>
    public enum ShapeKind
    {
        Box,
        Sphere,
        Capsule,
    }

    /// <summary>A limb: shape, size (box edges; sphere radius in X; capsule radius and total height), centre and mass.</summary>
    public readonly record struct Limb(string Name, ShapeKind Kind, Vector3 Size, Vector3 Position, float Mass, int Parent, Vector3 Anchor, float Low, float High);

    /// <summary>
    /// Parent is an index into this array, and a parent must stand before its children, because
    /// both builds look it up among the bodies made so far. The pelvis has -1 and so no joint; it
    /// has to stay first, since MeanPelvisHeight reads body 0. Positions and anchors are measured
    /// from the ragdoll's origin, Low and High in degrees. The spine's anchor at 1.10, for
    /// instance, is the top of the pelvis box: 1.00 + 0.20 / 2.
    /// </summary>
    public static readonly Limb[] Limbs =
    [
        new("pelvis", ShapeKind.Box, new(0.30f, 0.20f, 0.20f), new(0f, 1.00f, 0f), 8f, -1, default, 0f, 0f),
        new("spine", ShapeKind.Box, new(0.34f, 0.50f, 0.20f), new(0f, 1.36f, 0f), 15f, 0, new(0f, 1.10f, 0f), -30f, 30f),
        new("Head", ShapeKind.Sphere, new(0.12f, 0f, 0f), new(0f, 1.76f, 0f), 4f, 1, new(0f, 1.62f, 0f), -40f, 40f),
        new("upperArmL", ShapeKind.Capsule, new(0.05f, 0.30f, 0f), new(0f, 1.45f, 0f), 2f, 1, new(0f, 1.58f, 0f), -90f, 170f),
        new("lowerArmL", ShapeKind.Capsule, new(0.045f, 0.29f, 0f), new(0f, 1.15f, 0f), 1.5f, 3, new(0f, 1.30f, 0f), 0f, 150f),
        new("upperArmR", ShapeKind.Capsule, new(0.05f, 0.30f, 0f), new(0f, 1.45f, 0f), 2f, 1, new(0f, 1.58f, 0f), -90f, 170f),
        new("lowerArmR", ShapeKind.Capsule, new(0.045f, 0.29f, 0f), new(0f, 1.15f, 0f), 1.5f, 5, new(0f, 1.30f, 0f), 0f, 150f),
        new("thighL", ShapeKind.Capsule, new(0.07f, 0.40f, 0f), new(0f, 0.70f, 0f), 6f, 0, new(0f, 0.90f, 0f), -100f, 30f),
        new("shinL", ShapeKind.Capsule, new(0.06f, 0.40f, 0f), new(0f, 0.30f, 0f), 4f, 7, new(0f, 0.50f, 0f), -150f, 0f),
        new("thighR", ShapeKind.Capsule, new(0.07f, 0.40f, 0f), new(0f, 0.70f, 0f), 6f, 0, new(0f, 0.90f, 0f), -100f, 30f),
        new("shinR", ShapeKind.Capsule, new(0.06f, 0.40f, 0f), new(0f, 0.30f, 0f), 4f, 9, new(0f, 0.50f, 0f), -150f, 0f),
    ];

    /// <summary>Ragdolls side by side, at most this many in a row; further rows stand behind, in planes of their own.</summary>
    public const int RowLength = 48;

    /// <summary>
    /// Centres a row on x = 0, 1.2 apart, and cycles the heights through 0.2, 1.0 and 1.8 so that
    /// neighbours land at different times. Number 50 of 96 is third in the second row: x = (2 - 24)
    /// x 1.2 = -26.4, y = 1.8, z = 1. A full row starts at x = -28.8, still on the ground box,
    /// which reaches 30 to either side.
    /// </summary>
    public static Vector3 Origin(int ragdoll, int count = Ragdolls)
    {
        var inRow = Math.Min(count, RowLength);
        return new(((ragdoll % RowLength) - (inRow / 2)) * 1.2f, 0.2f + ((ragdoll % 3) * 0.8f), (ragdoll / RowLength) * 1f);
    }

    /// <summary>The ground's depth: every row of ragdolls stands on it.</summary>
    public static float GroundDepth(int count) => 10f + (2f * ((count - 1) / RowLength));

    /// <summary>The same seeded kicks for both builds, one per ragdoll per second: limb and impulse.</summary>
    public static void NextKicks(Random random, (int Limb, Vector3 Impulse)[] kicks)
    {
        for (var r = 0; r < kicks.Length; r++)
        {
            // Each ragdoll takes three draws in a fixed order: limb, sideways, upwards. Another
            // draw, or a changed order, would alter each later kick.
            var limb = random.Next(Limbs.Length);
            // Sideways runs from -10 to 10 and upwards from 0 to 20: draws of 0.75 give 5 and 15.
            // Z stays 0 because the limbs move in the x-y plane only.
            var impulse = new Vector3(
                ((float)random.NextDouble() * 2f * KickStrength) - KickStrength,
                (float)random.NextDouble() * 2f * KickStrength,
                0f);
            kicks[r] = (limb, impulse);
        }
    }

    /// <summary>
    /// 1 / 0.02 gives 50. It is rounded because a float quotient may fall just short of a whole
    /// number, which a bare cast would cut to 49.
    /// </summary>
    public static int StepsPerKick => (int)MathF.Round(1f / StepLength);

    /// <summary>The scene on the engine: one object per limb under a root object per ragdoll.</summary>
    public sealed class EngineBuild
    {
        /// <summary>
        /// The seed has to equal the one in RawBuild, or the two scenes are kicked differently.
        /// </summary>
        private readonly Random _random = new(42);
        private readonly (int Limb, Vector3 Impulse)[] _kicks;
        private readonly int _count;
        /// <summary>
        /// Steps taken so far; sets both the time of the kicks and the phase of the swing in
        /// StepWithNewTargets.
        /// </summary>
        private int _step;

        public EngineBuild(int ragdolls = Ragdolls, int threads = 1)
        {
            _count = ragdolls;
            _kicks = new (int, Vector3)[ragdolls];
            Runtime = new Runtime();
            var physics = Runtime.Physics;
            physics.Threads = threads;
            physics.SolverIterations = SolverIterations;
            physics.RelaxationIterations = RelaxationIterations;
            physics.MaxSubstepLength = StepLength / Substeps;
            physics.Gravity = Gravity;

            var ground = Runtime.CreateObject("ground");
            ground.Tag = "Ground";
            // The box is 1 high, so a centre at -0.5 puts its top at y = 0.
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            var groundBox = ground.AddComponent<BoxCollider>();
            groundBox.Size = new Vector3(60f, 1f, GroundDepth(ragdolls));
            groundBox.Friction = 0.8f;

            for (var r = 0; r < ragdolls; r++)
            {
                var root = Runtime.CreateObject($"ragdoll{r}");
                root.Transform.Position = Origin(r, ragdolls);
                var colliders = new List<Collider>();
                var bodies = new List<Rigidbody>();
                foreach (var limb in Limbs)
                {
                    var obj = Runtime.CreateObject(limb.Name, root.Transform);
                    // Relative to the root, which already stands at the ragdoll's origin; RawBuild
                    // adds the two by hand.
                    obj.Transform.LocalPosition = limb.Position;
                    Collider collider = limb.Kind switch
                    {
                        ShapeKind.Box => obj.AddComponent<BoxCollider>(),
                        ShapeKind.Sphere => obj.AddComponent<SphereCollider>(),
                        _ => obj.AddComponent<CapsuleCollider>(),
                    };
                    switch (collider)
                    {
                        case BoxCollider box:
                            box.Size = limb.Size;
                            break;
                        case SphereCollider sphere:
                            sphere.Radius = limb.Size.X;
                            break;
                        case CapsuleCollider capsule:
                            capsule.Radius = limb.Size.X;
                            capsule.Height = limb.Size.Y;
                            break;
                    }

                    var body = obj.AddComponent<Rigidbody>();
                    body.Mass = limb.Mass;
                    body.AngularDrag = 0f;
                    body.MaxAngularVelocity = MaxAngularVelocity;
                    body.Constraints = RigidbodyConstraints.PlaneXY;
                    colliders.Add(collider);
                    // The index here equals the limb's index in Limbs, which both the parent
                    // look-up and the kicks rely on.
                    bodies.Add(body);

                    if (limb.Parent >= 0)
                    {
                        var joint = obj.AddComponent<ConfigurableJoint>();
                        joint.ConnectedBody = bodies[limb.Parent];
                        // The joint wants its anchor relative to the limb's centre: for the spine
                        // 1.10 - 1.36 = -0.26, a point below the centre. RawBuild passes the same
                        // point in world space.
                        joint.Anchor = limb.Anchor - limb.Position;
                        // With Z as the joint's axis, the angular X limits bound the bend within
                        // the x-y plane, as the TwistAngle about Z does in RawBuild.
                        joint.Axis = Vector3.UnitZ;
                        joint.SecondaryAxis = Vector3.UnitX;
                        joint.AngularXMotion = JointMotion.Limited;
                        joint.LowAngularXLimit = limb.Low;
                        joint.HighAngularXLimit = limb.High;
                        joint.SlerpDrive = Drive;
                        Joints.Add(joint);
                    }
                }

                // A ragdoll's limbs never collide with each other.
                for (var i = 0; i < colliders.Count; i++)
                {
                    // Starting at i + 1 takes each pair once: 11 limbs make 55 pairs per ragdoll.
                    // RawBuild gets the same effect from body tags in its filter.
                    for (var j = i + 1; j < colliders.Count; j++)
                    {
                        physics.IgnoreCollision(colliders[i], colliders[j]);
                    }
                }

                Ragdoll.Add(bodies);
            }
        }

        public Runtime Runtime { get; }

        /// <summary>
        /// The outer index is the ragdoll, the inner one the limb's place in Limbs.
        /// </summary>
        public List<List<Rigidbody>> Ragdoll { get; } = [];

        /// <summary>
        /// Body 0 is the pelvis. Comparing this with the raw build's figure shows whether the two
        /// scenes still move alike. It throws for a scene of no ragdolls.
        /// </summary>
        public float MeanPelvisHeight => Ragdoll.Average(r => r[0].Transform.Position.Y);

        /// <summary>
        /// Ten for each ragdoll, one per limb except the pelvis.
        /// </summary>
        public List<ConfigurableJoint> Joints { get; } = [];

        public void Step()
        {
            // The count is tested before it grows, so the first step already kicks, then the 51st,
            // and so on. Kicks go in ahead of the frame that is to move with them.
            if (_step++ % StepsPerKick == 0)
            {
                NextKicks(_random, _kicks);
                for (var r = 0; r < _count; r++)
                {
                    Ragdoll[r][_kicks[r].Limb].AddForce(_kicks[r].Impulse, ForceMode.Impulse);
                }
            }

            Runtime.Frame(StepLength);
        }

        /// <summary>A step that first gives every joint a new target and drive, as an arm swing does.</summary>
        public void StepWithNewTargets()
        {
            // Swings between -1 and 1, so the spring stays within 1 of Drive's while the joints
            // still receive changing values. It reads the step count before Step raises it.
            var swing = MathF.Sin(_step * 0.05f);
            var drive = Drive with { PositionSpring = Drive.PositionSpring + swing };
            foreach (var joint in Joints)
            {
                joint.TargetRotation = new Quaternion(swing * 0.3f, 0f, 0f, 1f);
                joint.SlerpDrive = drive;
            }

            Step();
        }
    }

    /// <summary>The same scene built straight on the solver, as a game without the engine would.</summary>
    public sealed class RawBuild : IDisposable
    {
        /// <summary>
        /// Same seed as in EngineBuild, but a separate generator, so the builds can be stepped in
        /// any interleaving.
        /// </summary>
        private readonly Random _random = new(42);
        private readonly (int Limb, Vector3 Impulse)[] _kicks;
        private readonly List<RigidBody[]> _ragdolls = [];
        /// <summary>
        /// The same limb bodies as in _ragdolls, in one flat list for the velocity loop in Step.
        /// The ground is left out, so no gravity is added to it.
        /// </summary>
        private readonly List<RigidBody> _bodies = [];
        private readonly int _count;
        private readonly bool _multiThread;
        private int _step;

        public RawBuild(int ragdolls = Ragdolls, int threads = 1)
        {
            _count = ragdolls;
            _kicks = new (int, Vector3)[ragdolls];
            _multiThread = threads > 1;
            // Deactivation is off so that resting ragdolls do not fall asleep and make later steps
            // cheaper, and because Step writes velocities straight into the bodies. Gravity is
            // zero here since Step adds it itself; a value in both places would count twice.
            World = new World
            {
                SolveMode = SolveMode.Deterministic,
                AllowDeactivation = false,
                SubstepCount = Substeps,
                SolverIterations = (SolverIterations, RelaxationIterations),
                Gravity = JVector.Zero,
            };
            // One filter serves both phases: the broad phase drops pairs within a ragdoll, the
            // narrow phase straightens or drops contacts.
            var filter = new RagdollFilter();
            World.BroadPhaseFilter = filter;
            World.NarrowPhaseFilter = filter;

            var ground = World.CreateRigidBody();
            ground.AddShape(new BoxShape(60f, 1f, GroundDepth(ragdolls)));
            ground.Position = new JVector(0f, -0.5f, 0f);
            ground.MotionType = MotionType.Static;
            ground.Friction = 0.8f;

            for (var r = 0; r < ragdolls; r++)
            {
                var origin = Origin(r, ragdolls);
                var bodies = new RigidBody[Limbs.Length];
                for (var i = 0; i < Limbs.Length; i++)
                {
                    var limb = Limbs[i];
                    var body = World.CreateRigidBody();
                    // The solver's capsule takes the length of its straight part without the round
                    // ends, while Size.Y is the total height. An upper arm therefore passes 0.30 -
                    // 2 x 0.05 = 0.20.
                    RigidBodyShape shape = limb.Kind switch
                    {
                        ShapeKind.Box => new BoxShape(limb.Size.X, limb.Size.Y, limb.Size.Z),
                        ShapeKind.Sphere => new SphereShape(limb.Size.X),
                        _ => new CapsuleShape(limb.Size.X, limb.Size.Y - (2f * limb.Size.X)),
                    };
                    body.AddShape(shape);
                    body.Position = Convert(origin + limb.Position);
                    // Has to follow AddShape, because the inertia is worked out from the shapes on
                    // the body.
                    body.SetMassInertia(limb.Mass);
                    body.AllowedMotion = MotionAxes.PlaneXY;
                    // EngineBuild sets no friction on its limbs, so this value has to equal the
                    // engine's collider default for the scenes to match.
                    body.Friction = 0.6f;
                    body.Damping = (0f, 0f);
                    // The ragdoll's number, by which the broad-phase filter knows limbs that
                    // belong together. The ground gets no tag and so collides with them all.
                    body.Tag = r;
                    bodies[i] = body;
                    _bodies.Add(body);

                    if (limb.Parent >= 0)
                    {
                        var parent = bodies[limb.Parent];
                        // Three constraints stand in for one ConfigurableJoint: the socket holds
                        // the anchor point, the servo acts as the slerp drive and the twist angle
                        // sets the limits. Both bodies must already be in place, since the socket
                        // is given a world point and fixes it to each body's current pose.
                        var socket = World.CreateConstraint<BallSocket>(parent, body);
                        socket.Initialize(Convert(origin + limb.Anchor));
                        var servo = World.CreateConstraint<AngularServo>(parent, body);
                        servo.Initialize();
                        // Turns spring and damper into the servo's softness and bias, using the
                        // substep length here and the whole step in the bias. For a spring of 300
                        // and a damper of 5 the denominator is 5 + 0.01 x 300 = 8, the softness
                        // 0.125 and the bias 2 x 300 x 0.02 / 8 = 1.5. Spring and damper must not
                        // both be zero.
                        var denominator = Drive.PositionDamper + (StepLength / Substeps * Drive.PositionSpring);
                        servo.Softness = 1f / denominator;
                        servo.Bias = 2f * Drive.PositionSpring * StepLength / denominator;
                        servo.MaximumTorque = Drive.MaximumForce;
                        var twist = World.CreateConstraint<TwistAngle>(parent, body);
                        // The same axis serves for both bodies because they start unrotated.
                        twist.Initialize(JVector.UnitZ, JVector.UnitZ, AngularLimit.FromDegree(limb.Low, limb.High));
                    }
                }

                _ragdolls.Add(bodies);
            }
        }

        public World World { get; }

        public float MeanPelvisHeight => _ragdolls.Average(r => r[0].Position.Y);

        public void Step()
        {
            // Same rhythm as in EngineBuild.Step: kicks on the first step and each 50th after it,
            // before the velocities are touched.
            if (_step++ % StepsPerKick == 0)
            {
                NextKicks(_random, _kicks);
                for (var r = 0; r < _count; r++)
                {
                    _ragdolls[r][_kicks[r].Limb].ApplyImpulse(Convert(_kicks[r].Impulse));
                }
            }

            // Gravity and the turn-rate cap as the engine gives them, once before the step into the
            // velocity (the solver's own gravity acts per substep and moves the bodies otherwise).
            // Straight on the body data: every body is awake and gravity is in the plane they move in.
            var gravityStep = Convert(Gravity * StepLength);
            // The span looks into the list's own array, so no body may be added or removed during
            // the loop.
            foreach (var body in CollectionsMarshal.AsSpan(_bodies))
            {
                // Taken by reference, so that the changes below reach the body and not a copy.
                // Gravity adds -9.81 x 0.02 = -0.196 to the vertical velocity per step.
                ref var data = ref body.Data;
                data.Velocity += gravityStep;
                var spinSquared = data.AngularVelocity.LengthSquared();
                // Comparing squares saves the root for bodies above the cap and keeps a zero spin
                // out of the division. A spin of 100 is scaled by 50 / 100, which halves it and
                // keeps its axis.
                if (spinSquared > MaxAngularVelocity * MaxAngularVelocity)
                {
                    data.AngularVelocity *= MaxAngularVelocity / MathF.Sqrt(spinSquared);
                }
            }

            World.Step(StepLength, multiThread: _multiThread);
        }

        public void Dispose() => World.Dispose();

        private static JVector Convert(Vector3 v) => new(v.X, v.Y, v.Z);

        /// <summary>Skips pairs within one ragdoll and keeps contact normals in the x-y plane.</summary>
        private sealed class RagdollFilter : IBroadPhaseFilter, INarrowPhaseFilter
        {
            /// <summary>
            /// True keeps the pair. Only two limbs with equal tags are dropped: 3 against 3 goes, 3
            /// against 4 stays, and whatever lacks an int tag, such as the ground, stays too.
            /// </summary>
            public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
                proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b
                || a.RigidBody.Tag is not int ra || b.RigidBody.Tag is not int rb || ra != rb;

            public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
            {
                // A normal already in the plane needs no work and passes unchanged.
                if (normal.Z == 0f)
                {
                    return true;
                }

                var inPlane = MathF.Sqrt((normal.X * normal.X) + (normal.Y * normal.Y));
                // The length left in the plane is the cosine of the normal's tilt out of it, so
                // contacts tilted by more than about 46 degrees are dropped: (0.6, 0, 0.8) goes,
                // while (0.8, 0, 0.6) becomes (1, 0, 0). The limit also keeps the division below
                // away from zero.
                if (inPlane < 0.7f)
                {
                    return false;
                }

                // Replaces the normal through the ref parameter, at unit length again; the contact
                // points and the penetration stay as they came.
                normal = new JVector(normal.X / inPlane, normal.Y / inPlane, 0f);
                return true;
            }
        }
    }
}
