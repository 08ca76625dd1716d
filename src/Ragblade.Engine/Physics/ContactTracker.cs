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
    private readonly Comparison<int> _byPair;

    public ContactTracker()
    {
        OnBeginCollide = Began;
        _byPair = (a, b) =>
        {
            var (x, y) = (_pairs[a].Key, _pairs[b].Key);
            var first = x.Key1.CompareTo(y.Key1);
            return first != 0 ? first : x.Key2.CompareTo(y.Key2);
        };
    }

    public Action<Arbiter> OnBeginCollide { get; }

    public int Count => _began.Count;

    /// <summary>
    /// The step's contacts by shape pair: the solver raises them in the order of its pair table,
    /// whose hashing differs from one process to the next, and a game that reacts to the first of
    /// two touches in a step would not play the same twice.
    /// </summary>
    public IReadOnlyList<int> InPairOrder()
    {
        _order.Clear();
        for (var i = 0; i < _began.Count; i++)
        {
            _order.Add(i);
        }

        _order.Sort(_byPair);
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
