using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Fletch.Engine;

public sealed partial class PhysicsSystem
{
    private readonly List<PhysicsBody> _writeOrder = new();
    /// <summary>Bodies with continuous forces queued for the next step.</summary>
    private readonly List<PhysicsBody> _forcedBodies = new();

    void IWorldSystem.FixedStep(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        Step(dt);
    }

    /// <summary>One physics step of <paramref name="dt"/> seconds (the frame loop calls this).</summary>
    internal void Step(float dt)
    {
        Flush();
        var g = Physics.Gravity;
        if ((Vector3)_jitter.Gravity != g) _jitter.Gravity = g;
        int substeps = Math.Max(1, Physics.SubstepCount);
        if (_jitter.SubstepCount != substeps) _jitter.SubstepCount = substeps;

        for (int i = 0; i < _rigidBodies.Count; i++)
        {
            var pb = _rigidBodies[i];
            ApplySettings(pb, dt);
            CheckGeometry(pb);
        }
        SyncStatics(dt, drive: true);
        Flush();
        for (int i = 0; i < _rigidBodies.Count; i++) SyncPose(_rigidBodies[i], dt, driveKinematic: true);
        SyncJoints();
        ApplyQueuedForces(dt);

        ClearContacts();
        _jitter.Step(dt, false);

        WriteBack();
        FindTriggerPairs();
        DispatchCollisions();
        DispatchTriggers();
    }

    /// <summary>
    /// Brings the static colliders whose transform, layer or fields changed since they were last
    /// looked at to their transforms (and stops the moving ones that came to rest); shapes that
    /// changed are marked for rebuilding. Transforms tell their static colliders' bodies of pose
    /// and layer changes, so for the rest this is one comparison of the collider's own fields
    /// (plain fields game code may set) with what its shape was made from. A static body's pose
    /// does not depend on its shapes, so the rebuild may come after.
    /// </summary>
    private void SyncStatics(float dt, bool drive)
    {
        var statics = _staticBodies;
        for (int i = 0; i < statics.Count; i++)
        {
            var pb = statics[i];
            var c = pb.Single!;
            var inputs = c.Inputs;
            if (!pb.FrameChanged && inputs == c.geometryInputs) continue;
            pb.FrameChanged = false;
            var t = pb.Frame;
            // One read of the world pose serves the shape check and the move, and leaves the
            // transform fresh, so that the next change of the pose is heard again.
            int version = t.ReadWorldPose(out var position, out var rotation, out var scale);
            bool moved = pb.Teleport || pb.Driving || version != pb.SyncedVersion;
            if (pb.LayerChanged)
            {
                pb.LayerChanged = false;
                RefreshLayer(c);
            }
            if (!ReferenceEquals(t.Parent, c.resolvedParent)) _ownersDirty = true;
            if (!pb.ShapesDirty)
            {
                // A static collider's shape in its own frame comes from its fields and its lossy
                // scale only: a move alone leaves it as it is.
                if (inputs != c.geometryInputs || scale != c.geometryScale)
                {
                    if (!c.ComputeGeometry(pb.Frame).SameAs(c.geometry)) MarkDirty(pb);
                    else
                    {
                        c.geometryInputs = inputs;
                        c.geometryScale = scale;
                    }
                }
            }
            if (moved) SyncStatic(pb, position, rotation, version, dt, drive);
            // One still moving is looked at again until it rests.
            if (pb.Driving) pb.FrameChanged = true;
        }
    }

    /// <summary>Hands a change of the object's layer to the shape (the filters read it during the step).</summary>
    private static void RefreshLayer(Collider c)
    {
        int layer = c.GameObject.Layer;
        if (layer == c.shapeLayer) return;
        c.shapeLayer = layer;
        if (c.shape is { } s) s.Layer = layer;
    }

    /// <summary>Hands changed rigid-body settings to Jitter (all of them are plain fields game code may set at any time).</summary>
    private void ApplySettings(PhysicsBody pb, float dt)
    {
        var rb = pb.Rigidbody!;
        var body = pb.Body;
        var motion = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (motion != pb.Motion)
        {
            // The velocity carries over, so a limb that was animated keeps its swing when it goes limp.
            body.MotionType = motion;
            pb.Motion = motion;
            pb.AppliedMass = float.NaN;
            if (motion == MotionType.Kinematic) pb.Forces.Clear();
        }
        if (SafeMass(rb.Mass) != pb.AppliedMass) ApplyMass(pb);
        if (rb.UseGravity != pb.AppliedGravity)
        {
            body.AffectedByGravity = rb.UseGravity;
            pb.AppliedGravity = rb.UseGravity;
        }
        if (rb.Constraints != pb.AppliedConstraints)
        {
            body.AllowedMotion = ToMotionAxes(rb.Constraints);
            pb.AppliedConstraints = rb.Constraints;
        }
        if (dt > 0f && (rb.Drag != pb.AppliedDrag || rb.AngularDrag != pb.AppliedAngularDrag || dt != pb.AppliedDt))
        {
            // Drag per second as common engines define it (v *= 1 / (1 + drag dt)); Jitter damps per step.
            body.Damping = (DampingPerStep(rb.Drag, dt), DampingPerStep(rb.AngularDrag, dt));
            pb.AppliedDrag = rb.Drag;
            pb.AppliedAngularDrag = rb.AngularDrag;
            pb.AppliedDt = dt;
        }
        if (rb.ContinuousCollision != pb.AppliedCcd)
        {
            body.EnableCcd = rb.ContinuousCollision;
            pb.AppliedCcd = rb.ContinuousCollision;
        }
    }

    private static float DampingPerStep(float drag, float dt)
    {
        if (!(drag > 0f) || !float.IsFinite(drag)) return 0f;
        return Math.Clamp(1f - 1f / (1f + drag * dt), 0f, 1f);
    }

    private static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    /// <summary>Rebuilds a body's shapes when a collider's size, centre, scale, trigger flag or place changed.</summary>
    private void CheckGeometry(PhysicsBody pb)
    {
        var colliders = pb.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!ReferenceEquals(c.Transform.Parent, c.resolvedParent)) _ownersDirty = true;
            RefreshLayer(c);
            if (pb.ShapesDirty) continue;
            // Reading the world scale refreshes the transform and its ancestors, so that from here
            // any change to them bumps its version again.
            var t = c.Transform;
            _ = t.LossyScale;
            var inputs = c.Inputs;
            if (c.geometryVersion == t.Version && c.geometryInputs == inputs) continue;
            var g = c.ComputeGeometry(pb.Frame);
            if (!g.SameAs(c.geometry)) { MarkDirty(pb); continue; }
            c.geometryVersion = t.Version;
            c.geometryInputs = inputs;
        }
    }

    /// <summary>
    /// Brings a body to its transform. A static collider is placed there until it first moves,
    /// and from then on steered like a kinematic body; kinematic bodies are driven by velocity
    /// toward the pose (placed when new, teleported, or asked to jump farther than
    /// <see cref="KinematicJumpDistance"/>); dynamic bodies are placed only when game code moved
    /// their transform since the last step, and keep their velocity. Outside a step
    /// (<paramref name="driveKinematic"/> false: a query, or a frozen world) every body is placed.
    /// </summary>
    private void SyncPose(PhysicsBody pb, float dt, bool driveKinematic)
    {
        var body = pb.Body;
        var frame = pb.Frame;
        if (pb.IsStatic)
        {
            SyncStatic(pb, dt, driveKinematic);
            return;
        }
        switch (pb.Motion)
        {
            case MotionType.Kinematic:
            {
                var rot = pb.HasTargetRotation ? pb.TargetRotation : frame.Rotation;
                var pos = pb.HasTargetPosition ? pb.TargetPosition : frame.Position;
                Steer(pb, pos, rot, dt, driveKinematic);
                return;
            }

            default:
                if (pb.HasTargetPosition || pb.HasTargetRotation)
                {
                    var rot = pb.HasTargetRotation ? pb.TargetRotation : (Quaternion)body.Orientation;
                    var pos = pb.HasTargetPosition ? pb.TargetPosition : pb.FramePositionFor(body.Position, rot);
                    Place(pb, pos, rot);
                    pb.Teleport = false;
                    return;
                }
                if (!pb.Teleport && frame.Version == pb.SyncedVersion) return;
                Place(pb, frame.Position, frame.Rotation);
                pb.SyncedVersion = frame.Version;
                pb.Teleport = false;
                return;
        }
    }

    private static void SyncStatic(PhysicsBody pb, float dt, bool drive)
    {
        int version = pb.Frame.ReadWorldPose(out var pos, out var rot, out _);
        SyncStatic(pb, pos, rot, version, dt, drive);
    }

    /// <summary><see cref="SyncStatic(PhysicsBody, float, bool)"/> with the frame's world pose and version already read.</summary>
    private static void SyncStatic(PhysicsBody pb, Vector3 pos, Quaternion rot, int version, float dt, bool drive)
    {
        if (!pb.Teleport && version == pb.SyncedVersion)
        {
            // At rest on its pose since the last step: stop the velocity that brought it there.
            if (drive && pb.Driving) Steer(pb, pos, rot, dt, drive: true);
            return;
        }
        if (pb.Motion == MotionType.Static)
        {
            if (!pb.Teleport && pos == (Vector3)pb.Body.Position && rot == (Quaternion)pb.Body.Orientation)
            {
                // Touched, not moved.
                pb.SyncedVersion = version;
                return;
            }
            if (pb.Teleport || !drive)
            {
                Place(pb, pos, rot);
                pb.SyncedVersion = version;
                pb.Teleport = false;
                return;
            }
            // It moves: from now on Jitter moves it, as a kinematic body. Jitter makes no contacts
            // between kinematic and static bodies either, so what it touches stays the same.
            pb.Body.MotionType = MotionType.Kinematic;
            pb.Motion = MotionType.Kinematic;
        }
        Steer(pb, pos, rot, dt, drive);
        pb.SyncedVersion = version;
    }

    /// <summary>
    /// Drives a kinematic body by velocity onto a pose over the coming step, or places it there
    /// (when teleported, outside a step, or for a jump beyond <see cref="KinematicJumpDistance"/>).
    /// A body already on its pose gets exactly zero velocity, so that it can sleep.
    /// </summary>
    private static void Steer(PhysicsBody pb, Vector3 pos, Quaternion rot, float dt, bool drive)
    {
        var body = pb.Body;
        // One read of Jitter's data for the body (a setter may move that data, so all reads come first).
        ref var data = ref body.Data;
        Vector3 position = data.Position, velocity = data.Velocity, angular = data.AngularVelocity;
        JQuaternion current = data.Orientation;
        var target = pb.BodyPositionFor(pos, rot);
        var delta = target - position;
        if (pb.Teleport || !drive || delta.LengthSquared() > KinematicJumpDistance * KinematicJumpDistance)
        {
            Place(pb, pos, rot);
            if ((Vector3)body.Velocity != Vector3.Zero) body.Velocity = JVector.Zero;
            if ((Vector3)body.AngularVelocity != Vector3.Zero) body.AngularVelocity = JVector.Zero;
            pb.Teleport = false;
            pb.Driving = false;
            if (!drive) return;
            delta = Vector3.Zero;
            velocity = angular = Vector3.Zero;
            current = body.Orientation;
        }
        float inv = 1f / dt;
        Vector3 v = delta.LengthSquared() > 1e-12f ? delta * inv : Vector3.Zero;
        Vector3 w = Vector3.Zero;
        if ((Quaternion)current != rot)
        {
            var dq = (JQuaternion)rot * JQuaternion.Conjugate(current);
            if (dq.W < 0f) dq = new JQuaternion(-dq.X, -dq.Y, -dq.Z, -dq.W);
            JQuaternion.ToAxisAngle(dq, out var axis, out float angle);
            if (angle > 1e-6f) w = (Vector3)axis * (angle * inv);
        }
        if (velocity != v) body.Velocity = v;
        if (angular != w) body.AngularVelocity = w;
        pb.Driving = v != Vector3.Zero || w != Vector3.Zero;
    }

    /// <summary>
    /// Puts a body on a pose with one broad-phase update: the orientation is written straight into
    /// Jitter's body data, and the position setter then moves the body once (its shapes' boxes,
    /// saved contacts and waking all follow from the full pose).
    /// </summary>
    private static void Place(PhysicsBody pb, Vector3 framePosition, Quaternion frameRotation)
    {
        var body = pb.Body;
        body.Data.Orientation = frameRotation;
        body.Position = pb.BodyPositionFor(framePosition, frameRotation);
    }

    /// <summary>Queues a continuous force on a body for the next step.</summary>
    internal void QueueForce(PhysicsBody pb, PendingForce force)
    {
        if (pb.Forces.Count == 0) _forcedBodies.Add(pb);
        pb.Forces.Add(force);
    }

    private void ApplyQueuedForces(float dt)
    {
        for (int i = 0; i < _forcedBodies.Count; i++)
        {
            var pb = _forcedBodies[i];
            if (pb.Forces.Count == 0 || !pb.Registered || !pb.Body.IsValid) continue;
            if (pb.Motion == MotionType.Dynamic)
            {
                // A force F over the step is the impulse F dt given at its start: the velocity after
                // the step has changed by F dt / m, as in common engines.
                foreach (var f in pb.Forces)
                {
                    JVector j = f.Force * dt;
                    if (f.AtPoint) { JVector p = f.Point; pb.Body.ApplyImpulse(j, p); }
                    else pb.Body.ApplyImpulse(j);
                }
            }
            pb.Forces.Clear();
        }
        _forcedBodies.Clear();
    }

    /// <summary>Dynamic bodies move their transforms, parents before children; physics moves of kinematic bodies land.</summary>
    private void WriteBack()
    {
        _writeOrder.Clear();
        for (int i = 0; i < _rigidBodies.Count; i++)
        {
            var pb = _rigidBodies[i];
            if (pb.Motion == MotionType.Dynamic)
            {
                pb.HasTargetPosition = pb.HasTargetRotation = false;
                if (!pb.Body.IsActive) continue;
                pb.Depth = DepthOf(pb.Frame);
                _writeOrder.Add(pb);
            }
            else if (pb.Motion == MotionType.Kinematic && (pb.HasTargetPosition || pb.HasTargetRotation))
            {
                pb.Depth = DepthOf(pb.Frame);
                _writeOrder.Add(pb);
            }
        }
        // Bodies join their list in the order of their ids, so with every depth alike (the usual
        // case) the list is in order already and the sort is skipped.
        if (!InDepthOrder(_writeOrder)) _writeOrder.Sort(DepthOrder.Comparison);
        foreach (var pb in _writeOrder)
        {
            Quaternion q = pb.Body.Orientation;
            var p = pb.FramePositionFor(pb.Body.Position, q);
            if (pb.Motion == MotionType.Kinematic)
            {
                if (pb.HasTargetRotation) q = pb.TargetRotation; else q = pb.Frame.Rotation;
                p = pb.HasTargetPosition ? pb.TargetPosition : pb.Frame.Position;
                pb.HasTargetPosition = pb.HasTargetRotation = false;
            }
            pb.Frame.SetPositionAndRotation(p, q);
        }
        // Record after every write: writing a parent bumps its children's versions too.
        foreach (var pb in _writeOrder) pb.SyncedVersion = pb.Frame.Version;
    }

    private static bool InDepthOrder(List<PhysicsBody> bodies)
    {
        for (int i = 1; i < bodies.Count; i++)
            if (DepthOrder.Instance.Compare(bodies[i - 1], bodies[i]) > 0) return false;
        return true;
    }

    private static int DepthOf(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    // A cached Comparison: List.Sort with an IComparer allocates a delegate on every call.
    private sealed class DepthOrder : IComparer<PhysicsBody>
    {
        public static readonly DepthOrder Instance = new();
        public static readonly Comparison<PhysicsBody> Comparison = Instance.Compare;
        public int Compare(PhysicsBody? a, PhysicsBody? b) => a!.Depth != b!.Depth ? a.Depth.CompareTo(b.Depth) : a.Id.CompareTo(b.Id);
    }

    /// <summary>
    /// Brings the static colliders that changed since they were last synced (and, while the world
    /// is frozen, every rigid body) to their transforms, so queries see the scene as it is.
    /// </summary>
    private void PrepareQuery()
    {
        Flush();
        SyncStatics(1f, drive: false);
        Flush();
        bool frozen = !(Time.FixedDeltaTime > 0f) || !(Time.TimeScale > 0f) || Time.Holding;
        if (!frozen) return;
        for (int i = 0; i < _rigidBodies.Count; i++) SyncPose(_rigidBodies[i], 1f, driveKinematic: false);
    }
}
