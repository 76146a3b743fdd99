/*
 * Keeps the world's hinge joints and builds them lazily: changes only mark a joint pending, and
 * FlushJoints, which Flush runs after colliders and masses, tries the pending ones.
 */
namespace Quenby.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<HingeJoint> _joints = new();
    private bool _jointsPending;

    internal bool IsDisposed => _disposed;

    internal void AddJoint(HingeJoint joint)
    {
        // Adding a listed joint again makes no duplicate but still queues another build.
        if (!_joints.Contains(joint)) _joints.Add(joint);
        joint.Pending = true;
        _jointsPending = true;
    }

    internal void RemoveJoint(HingeJoint joint)
    {
        joint.Drop();
        joint.Pending = false;
        _joints.Remove(joint);
    }

    private void MarkJointsOf(Rigidbody rb)
    {
        for (int i = 0; i < _joints.Count; i++)
            if (_joints[i].Involves(rb)) { _joints[i].Pending = true; _jointsPending = true; }
    }

    /// <summary>
    /// Unregister calls this before it removes the library body; the joints stay listed and pending
    /// for a later flush.
    /// </summary>
    private void DropJointsOf(Rigidbody rb)
    {
        for (int i = 0; i < _joints.Count; i++)
            if (_joints[i].Involves(rb)) { _joints[i].Drop(); _joints[i].Pending = true; _jointsPending = true; }
    }

    private void FlushJoints()
    {
        if (!_jointsPending) return;
        bool waiting = false;
        for (int i = 0; i < _joints.Count; i++)
        {
            var joint = _joints[i];
            if (!joint.Pending) continue;
            if (joint.TryBuild(this)) joint.Pending = false;
            else waiting = true;
        }
        // One failed TryBuild keeps the flag set, so the next flush retries that joint.
        _jointsPending = waiting;
    }
}
