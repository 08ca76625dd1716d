using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ragblade.Engine.Physics;

/// <summary>
/// Collects the contacts that began during a step and sums their impulses over every substep:
/// the solver itself keeps only the last substep's.
/// </summary>
internal sealed class ContactTracker
{
    // Sized ahead, like the solver's own contact room: they fill inside the step.
    private readonly List<Begun> _began = new(32);
    private readonly HashSet<Arbiter> _seen = new(32);
    private readonly Lock _gate = new();

    public ContactTracker() => OnBeginCollide = Began;

    public Action<Arbiter> OnBeginCollide { get; }

    public int Count => _began.Count;

    public void BeginStep()
    {
        _began.Clear();
        _seen.Clear();
    }

    public void AccumulateSubstep()
    {
        var began = CollectionsMarshal.AsSpan(_began);
        for (var i = 0; i < began.Length; i++)
        {
            ref var contact = ref began[i];
            ref var data = ref contact.Arbiter.Handle.Data;
            contact.Impulse += SubstepImpulse(ref data);
            if ((data.UsageMask & ContactData.MaskContact0) != 0)
            {
                var c = data.Contact0;
                contact.Point = (data.Body1.Data.Position + c.RelativePosition1).ToNumerics();
                contact.Normal = c.Normal.ToNumerics();
            }
        }
    }

    /// <summary>
    /// Puts the step's contacts in shape-pair order, lower shape first: the solver's worker threads
    /// report them in any order, and which shape of a pair it names first depends on what the
    /// world held before (a replay starts with less), so the game must hear of them the same way
    /// whatever came before and on any number of threads.
    /// </summary>
    public void EndStep()
    {
        if (_began.Count > 1)
        {
            _began.Sort(static (a, b) =>
            {
                var (a1, a2) = Ordered(a.Key);
                var (b1, b2) = Ordered(b.Key);
                return a1 != b1 ? a1.CompareTo(b1) : a2.CompareTo(b2);
            });
        }
    }

    private static (ulong Low, ulong High) Ordered(ArbiterKey key) => (Math.Min(key.Key1, key.Key2), Math.Max(key.Key1, key.Key2));

    /// <summary>
    /// The contact's shape pair and first body, as they were when it began; the impulse it gave
    /// the second body; where it touched.
    /// </summary>
    public (ArbiterKey Key, RigidBody Body1, Vector3 ImpulseOnBody2, Vector3 Point, Vector3 Normal) Get(int index)
    {
        var contact = _began[index];
        return (contact.Key, contact.Body1, contact.Impulse.ToNumerics(), contact.Point, contact.Normal);
    }

    private void Began(Arbiter arbiter)
    {
        // Both bodies of a pair raise the event, and worker threads may raise it at once.
        lock (_gate)
        {
            if (_seen.Add(arbiter))
            {
                _began.Add(new Begun(arbiter, arbiter.Handle.Data.Key, arbiter.Body1));
            }
        }
    }

    private static JVector SubstepImpulse(ref ContactData data)
    {
        var sum = JVector.Zero;
        var used = data.UsageMask;
        if ((used & ContactData.MaskContact0) != 0)
        {
            sum += Impulse(ref data.Contact0);
        }

        if ((used & ContactData.MaskContact1) != 0)
        {
            sum += Impulse(ref data.Contact1);
        }

        if ((used & ContactData.MaskContact2) != 0)
        {
            sum += Impulse(ref data.Contact2);
        }

        if ((used & ContactData.MaskContact3) != 0)
        {
            sum += Impulse(ref data.Contact3);
        }

        return sum;
    }

    private static JVector Impulse(ref ContactData.Contact c) =>
        (c.Normal * c.Impulse) + (c.Tangent1 * c.TangentImpulse1) + (c.Tangent2 * c.TangentImpulse2);

    private struct Begun(Arbiter arbiter, ArbiterKey key, RigidBody body1)
    {
        public readonly Arbiter Arbiter = arbiter;
        public readonly ArbiterKey Key = key;
        public readonly RigidBody Body1 = body1;
        public JVector Impulse;
        public Vector3 Point;
        public Vector3 Normal;
    }
}
