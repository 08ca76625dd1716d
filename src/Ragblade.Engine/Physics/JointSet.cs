/*
 * Moves each joint between a waiting list and a list of live links. Register and Rebuild only
 * queue a joint; LinkWaiting later creates its link, once the bodies it needs exist. During a
 * step, BeginStep, AccumulateSubstep and BreakOverloaded run in that order over the breakable
 * links, and the last one removes those whose load passed a limit. RemoveLink undoes what TryLink
 * set up, so a change to one usually needs its counterpart in the other.
 */
using Jitter2;
using Ragblade.Engine.Diagnostics;

namespace Ragblade.Engine.Physics;

/// <summary>
/// The joints of the world: waiting ones take hold once both bodies exist, holding ones keep
/// their drives matched to the step length, breakable ones have their load measured.
/// </summary>
internal sealed class JointSet(World world, ContactCleaner contacts, Log log)
{
    private readonly List<ConfigurableJoint> _pending = [];
    private readonly List<JointLink> _links = [];
    private readonly List<(ConfigurableJoint Joint, JointLink Link)> _breakable = [];
    /// <summary>
    /// Reused between steps: BreakOverloaded clears and refills it, so its result holds only until
    /// the next call.
    /// </summary>
    private readonly List<(ConfigurableJoint Joint, float Force)> _broken = [];
    private int _substeps = 1;
    /// <summary>
    /// Stays 0 until Configure first runs; LinkWaiting uses its fallback length until then.
    /// </summary>
    private float _stepLength;

    public int HoldingCount => _links.Count;

    public void Register(ConfigurableJoint joint)
    {
        joint.Registered = true;
        _pending.Add(joint);
    }

    public void Unregister(ConfigurableJoint joint)
    {
        joint.Registered = false;
        // The joint may be waiting or linked, so both are undone; each removal does nothing when
        // it does not apply.
        _pending.Remove(joint);
        RemoveLink(joint);
    }

    public void Rebuild(ConfigurableJoint joint)
    {
        RemoveLink(joint);
        Wait(joint);
    }

    /// <summary>The body leaves the world or changes its centre of mass: its joints wait to take hold again.</summary>
    public void Release(PhysicsBody body)
    {
        if (body.Joints.Count == 0)
        {
            return;
        }

        // Iterates over a copy because RemoveLink takes the joint out of this same list.
        foreach (var joint in body.Joints.ToArray())
        {
            RemoveLink(joint);
            // A joint that has been unregistered is let go without being queued again.
            if (joint.Registered)
            {
                Wait(joint);
            }
        }
    }

    public void LinkWaiting(float fallbackStepLength)
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            var joint = _pending[i];
            if (joint.SceneObject.GetComponent<Rigidbody>() is null)
            {
                log.Error($"The joint on '{joint.SceneObject.Name}' has no rigid body on its object to hold; it is ignored.");
                // Stepping the index back keeps the loop from skipping the joint that slides into
                // the freed slot. The joint stays registered, so a later Rebuild queues it again.
                _pending.RemoveAt(i--);
            }
            else if (TryLink(joint, _stepLength > 0f ? _stepLength : fallbackStepLength))
            {
                _pending.RemoveAt(i--);
            }
        }
    }

    /// <summary>Maps every drive again when the step or substep length changed.</summary>
    public void Configure(int substeps, float stepLength)
    {
        if (substeps == _substeps && stepLength == _stepLength)
        {
            return;
        }

        // Stored as well as applied, since joints that link later read both values in TryLink.
        _substeps = substeps;
        _stepLength = stepLength;
        foreach (var link in _links)
        {
            link.StepLength = stepLength;
            link.ApplyDrive(link.Joint.SlerpDrive, substeps, stepLength);
        }
    }

    public void BeginStep()
    {
        foreach (var (_, link) in _breakable)
        {
            link.BeginStep();
        }
    }

    public void AccumulateSubstep()
    {
        foreach (var (_, link) in _breakable)
        {
            link.AccumulateSubstep();
        }
    }

    /// <summary>Lets go of the joints that load broke this step and lists them with the load.</summary>
    public IReadOnlyList<(ConfigurableJoint Joint, float Force)> BreakOverloaded(float stepLength)
    {
        _broken.Clear();
        for (var i = 0; i < _breakable.Count; i++)
        {
            var (joint, link) = _breakable[i];
            link.EndStep(stepLength);
            // Force is tested before torque, and the list carries whichever passed its limit. With
            // a BreakForce of 500 and a load of 620, 620 is reported; -1 marks a joint that held.
            // An infinite limit is never passed.
            var force = link.LastForce > joint.BreakForce ? link.LastForce
                : link.LastTorque > joint.BreakTorque ? link.LastTorque
                : -1f;
            if (force < 0f)
            {
                continue;
            }

            RemoveLink(joint);
            // RemoveLink has just taken this entry out of the list being walked.
            i--;

            // Removed by code in this step's callbacks, which run before breaks are told: it lets
            // go now all the same, but it is no break.
            if (joint.DestroyRequested)
            {
                continue;
            }

            joint.IsBroken = true;
            _broken.Add((joint, force));
        }

        return _broken;
    }

    private void Wait(ConfigurableJoint joint)
    {
        // Several properties set before the next LinkWaiting each ask for a rebuild; a second
        // entry would link the joint twice.
        if (!_pending.Contains(joint))
        {
            _pending.Add(joint);
        }
    }

    private bool TryLink(ConfigurableJoint joint, float stepLength)
    {
        if (joint.SceneObject.GetComponent<Rigidbody>()?.Body is not { } body)
        {
            return false;
        }

        PhysicsBody? connected = null;
        if (joint.ConnectedBody is { } other)
        {
            // The other body is not built yet, so the joint keeps waiting. A null ConnectedBody
            // instead joins it to the world.
            if (other.Body is null)
            {
                return false;
            }

            connected = other.Body;
        }

        var link = new JointLink(world, joint, body, connected) { StepLength = stepLength };
        link.ApplyDrive(joint.SlerpDrive, _substeps, stepLength);
        joint.Link = link;
        _links.Add(link);
        if (joint.Breakable)
        {
            _breakable.Add((joint, link));
        }

        // Both bodies list the joint, so Release finds it from either side.
        body.Joints.Add(joint);
        if (connected is not null)
        {
            connected.Joints.Add(joint);
            if (!joint.EnableCollision)
            {
                PairFilter.IgnoreBodies(body, connected);
                contacts.Remove(body, connected);
            }
        }

        return true;
    }

    private void RemoveLink(ConfigurableJoint joint)
    {
        if (joint.Link is not { } link)
        {
            return;
        }

        // Cleared first, so a repeated call returns at the check above.
        joint.Link = null;
        link.Remove();
        _links.Remove(link);
        _breakable.Remove((joint, link));
        link.Body.Joints.Remove(joint);
        if (link.Connected is { } connected)
        {
            connected.Joints.Remove(joint);
            if (!joint.EnableCollision)
            {
                PairFilter.UnignoreBodies(link.Body, connected);
            }
        }
    }
}
