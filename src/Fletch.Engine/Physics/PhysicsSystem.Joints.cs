/*
 * Keeps joints matched to Jitter constraints. AddJoint and RemoveJoint maintain the list and the
 * joint's link to its system, while SyncJoints, run in each step after body poses are synced and
 * before queued forces are applied, compares the bodies a joint should hold with those it holds
 * and calls Connect or Disconnect. Connect stores the two bodies and counts the pair in
 * _ignoredBodyPairs; Disconnect relies on those stored values to undo it.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Fletch.Engine;

public sealed partial class PhysicsSystem
{
    private readonly List<ConfigurableJoint> _joints = new();
    /// <summary>Pairs of bodies that never collide (joined without <see cref="ConfigurableJoint.EnableCollision"/>), with a count.</summary>
    private readonly Dictionary<long, int> _ignoredBodyPairs = new();

    /// <summary>
    /// Creates no constraint yet: the next SyncJoints does, once both bodies exist. A joint that
    /// already has a system is left alone, so it cannot be listed twice.
    /// </summary>
    internal void AddJoint(ConfigurableJoint j)
    {
        if (j.system is not null) return;
        j.system = this;
        _joints.Add(j);
    }

    internal void RemoveJoint(ConfigurableJoint j)
    {
        if (!ReferenceEquals(j.system, this)) return;
        Disconnect(j);
        _joints.Remove(j);
        j.system = null;
    }

    /// <summary>Connects the joints that should hold and releases those that should not.</summary>
    private void SyncJoints()
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            var own = j.GameObject.GetComponent<Rigidbody>();
            // A body counts only while it is built and belongs to this system; otherwise the end
            // is null and the joint is released.
            var b1 = own is { body: { } x } && ReferenceEquals(own.system, this) ? x : null;
            var other = j.ConnectedBody;
            var b2 = other is not null && !other.IsDestroyed && other.body is { } y && ReferenceEquals(other.system, this) ? y : null;
            bool want = b1 is not null && b2 is not null && !ReferenceEquals(b1, b2);
            if (j.socket is not null)
            {
                // An invalid socket forces a reconnect even when both bodies are unchanged.
                bool same = want && ReferenceEquals(j.jointBody1, b1) && ReferenceEquals(j.jointBody2, b2) && j.socket.IsValid;
                if (same) continue;
                Disconnect(j);
            }
            if (want) Connect(j, b1!, b2!);
        }
    }

    private void Connect(ConfigurableJoint j, PhysicsBody b1, PhysicsBody b2)
    {
        var t = j.Transform;
        Vector3 anchor = t.TransformPoint(j.Anchor);
        var axis = t.TransformDirection(j.Axis);
        // The negated test also catches NaN; normalizing a zero axis would give NaN.
        if (!(axis.LengthSquared() > 1e-12f)) axis = t.Right;
        axis = Vector3.Normalize(axis);

        j.socket = _jitter.CreateConstraint<BallSocket>(b1.Body, b2.Body);
        j.socket.Initialize(anchor);
        if (j.SwingLimit < 180f)
        {
            j.cone = _jitter.CreateConstraint<ConeLimit>(b1.Body, b2.Body);
            j.cone.Initialize(axis, AngularLimit.FromDegree(0f, Math.Clamp(j.SwingLimit, 0f, 180f)));
        }
        // Limits may come in either order: 40 and -20 give low -20, high 40. The full range from
        // -180 to 180 needs no constraint.
        float low = Math.Clamp(MathF.Min(j.LowTwistLimit, j.HighTwistLimit), -180f, 180f);
        float high = Math.Clamp(MathF.Max(j.LowTwistLimit, j.HighTwistLimit), -180f, 180f);
        if (low > -180f || high < 180f)
        {
            j.twist = _jitter.CreateConstraint<TwistAngle>(b1.Body, b2.Body);
            j.twist.Initialize(axis, axis, AngularLimit.FromDegree(low, high));
        }
        j.jointBody1 = b1;
        j.jointBody2 = b2;
        if (!j.EnableCollision)
        {
            long key = PairKey(b1.Id, b2.Id);
            // Counted because several joints may link one pair: with two, releasing one leaves 1
            // and the pair still ignored.
            _ignoredBodyPairs[key] = _ignoredBodyPairs.GetValueOrDefault(key) + 1;
            j.ignoresPair = true;
        }
        // A joint made between sleeping bodies must not wait for something to wake them.
        if (b1.Motion == MotionType.Dynamic) b1.Body.SetActivationState(true);
        if (b2.Motion == MotionType.Dynamic) b2.Body.SetActivationState(true);
    }

    private void Disconnect(ConfigurableJoint j)
    {
        Remove(j.socket);
        Remove(j.cone);
        Remove(j.twist);
        j.socket = null;
        j.cone = null;
        j.twist = null;
        // Tests the flag set by Connect, not EnableCollision, which may have changed since.
        if (j.ignoresPair && j.jointBody1 is { } b1 && j.jointBody2 is { } b2)
        {
            long key = PairKey(b1.Id, b2.Id);
            int n = _ignoredBodyPairs.GetValueOrDefault(key) - 1;
            if (n > 0) _ignoredBodyPairs[key] = n; else _ignoredBodyPairs.Remove(key);
        }
        j.ignoresPair = false;
        // Wake the parted bodies so they start falling apart now.
        if (j.jointBody1 is { Motion: MotionType.Dynamic } p1 && p1.Body.IsValid) p1.Body.SetActivationState(true);
        if (j.jointBody2 is { Motion: MotionType.Dynamic } p2 && p2.Body.IsValid) p2.Body.SetActivationState(true);
        j.jointBody1 = j.jointBody2 = null;
    }

    private void Remove(Constraint? c)
    {
        if (c is { IsValid: true }) _jitter.Remove(c);
    }
}
