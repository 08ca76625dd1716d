using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ragblade.Engine.Physics;

/// <summary>
/// Collects the contacts that began during a step and sums their impulses over every substep:
/// the solver itself keeps only the last substep's.
/// </summary>
internal sealed class ContactTracker
{
    private readonly List<Arbiter> _began = [];
    private readonly List<(ArbiterKey Key, RigidBody Body1)> _pairs = [];
    private readonly List<JVector> _impulses = [];
    private readonly List<(Vector3 Point, Vector3 Normal)> _geometry = [];
    private readonly List<int> _order = [];

    public ContactTracker() => OnBeginCollide = Began;

    public Action<Arbiter> OnBeginCollide { get; }

    public int Count => _began.Count;

    /// <summary>
    /// The step's contacts in the order of their shape pairs, the order they were made in: the
    /// solver finds them in an order that depends on what the world held before, and a contact
    /// that starts slow motion changes how the ones after it are weighed.
    /// </summary>
    public IReadOnlyList<int> DeliveryOrder()
    {
        _order.Clear();
        for (var i = 0; i < _pairs.Count; i++)
        {
            var at = _order.Count;
            while (at > 0 && Before(_pairs[i].Key, _pairs[_order[at - 1]].Key))
            {
                at--;
            }

            _order.Insert(at, i);
        }

        return _order;
    }

    public void BeginStep()
    {
        _began.Clear();
        _pairs.Clear();
        _impulses.Clear();
        _geometry.Clear();
    }

    public void AccumulateSubstep()
    {
        for (var i = 0; i < _began.Count; i++)
        {
            ref var data = ref _began[i].Handle.Data;
            _impulses[i] += SubstepImpulse(ref data);
            if ((data.UsageMask & ContactData.MaskContact0) != 0)
            {
                var c = data.Contact0;
                var point = data.Body1.Data.Position + c.RelativePosition1;
                _geometry[i] = (point.ToNumerics(), c.Normal.ToNumerics());
            }
        }
    }

    /// <summary>
    /// The contact's shape pair and first body, as they were when it began; the impulse it gave
    /// the second body; where it touched.
    /// </summary>
    public (ArbiterKey Key, RigidBody Body1, Vector3 ImpulseOnBody2, Vector3 Point, Vector3 Normal) Get(int index)
    {
        var (point, normal) = _geometry[index];
        var (key, body1) = _pairs[index];
        return (key, body1, _impulses[index].ToNumerics(), point, normal);
    }

    private void Began(Arbiter arbiter)
    {
        // Both bodies of a pair raise the event.
        if (_began.Contains(arbiter))
        {
            return;
        }

        _began.Add(arbiter);
        _pairs.Add((arbiter.Handle.Data.Key, arbiter.Body1));
        _impulses.Add(JVector.Zero);
        _geometry.Add((Vector3.Zero, Vector3.Zero));
    }

    private static bool Before(ArbiterKey a, ArbiterKey b)
    {
        var (a1, a2) = (Math.Min(a.Key1, a.Key2), Math.Max(a.Key1, a.Key2));
        var (b1, b2) = (Math.Min(b.Key1, b.Key2), Math.Max(b.Key1, b.Key2));
        return a1 < b1 || (a1 == b1 && a2 < b2);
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
}
