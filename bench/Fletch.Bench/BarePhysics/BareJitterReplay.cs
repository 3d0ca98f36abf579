using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Fletch.Bench.BarePhysics;

/// <summary>
/// The floor the engine's physics is compared with: a Jitter2 world of its own with the recorded
/// colliders, driven the way a facade should drive it, in the engine's solve mode (deterministic).
/// A collider that never moved is a static body; one that moves with its object is a kinematic
/// body given one pose write per step in which its pose changed: a velocity that steers it onto
/// the new pose (so Jitter moves it and updates its place in the broad phase once, in its step),
/// and none in a step where its pose did not change; the simulated bodies are dynamic. Triggers are
/// kept out of the contacts by a broad-phase filter, and each step ends with the trigger
/// overlap pass the facade must make (tree query and exact overlap per candidate, from the moving
/// side or from the triggers, whichever are fewer). No game code, no transforms, no callbacks.
/// </summary>
public sealed class BareJitterReplay : IDisposable
{
    private const float JumpDistance = 5f;

    private readonly PhysicsRecording _rec;
    private readonly World _world;
    private readonly RigidBody?[] _placed;
    private readonly List<RigidBodyShape> _moving = new();
    private readonly List<RigidBodyShape> _triggers = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private static readonly object TriggerMark = new();
    private int _step;

    public int Bodies { get; private set; }
    public int KinematicBodies { get; private set; }
    /// <summary>Trigger overlaps found over the replay (a check that the pass did its work).</summary>
    public long Overlaps { get; private set; }

    private readonly bool _teleport;
    private readonly long[]? _sweep;

    /// <param name="teleport">
    /// Instead of steering, place each moved collider on its pose (a broad-phase removal and
    /// reinsertion per move, as a facade that syncs poses by placing does): a diagnostic of what
    /// that way costs in the same world.
    /// </param>
    /// <param name="sweepBytes">
    /// Before each step (outside the timing), write over this much memory, so that the step starts
    /// with Jitter's data out of the caches (in the game a whole frame of other work runs between two
    /// physics steps): a diagnostic of how much the floor depends on warm caches.
    /// </param>
    public BareJitterReplay(PhysicsRecording rec, bool teleport = false, int sweepBytes = 0)
    {
        _rec = rec;
        _teleport = teleport;
        _sweep = sweepBytes > 0 ? new long[sweepBytes / sizeof(long)] : null;
        _world = new World { Gravity = rec.Gravity, SubstepCount = rec.SubstepCount, SolveMode = SolveMode.Deterministic };
        _world.BroadPhaseFilter = new TriggerFilter();
        _placed = new RigidBody?[rec.PlacedColliders.Count];
        for (int i = 0; i < rec.PlacedColliders.Count; i++)
        {
            var p = rec.PlacedColliders[i];
            var (pos, rot) = p.Poses[0];
            var body = Create(pos, rot, [p.Shape]);
            body.MotionType = p.Moves ? MotionType.Kinematic : MotionType.Static;
            if (p.Moves) KinematicBodies++;
            _placed[i] = p.Moves ? body : null;
        }
        foreach (var s in rec.SimulatedBodies)
        {
            var body = Create(s.Position, s.Rotation, s.Shapes);
            body.SetMassInertia(MathF.Max(1e-7f, s.Mass));
            body.AffectedByGravity = s.UseGravity;
        }
    }

    private RigidBody Create(Vector3 position, Quaternion rotation, IReadOnlyList<PhysicsRecording.Shape> shapes)
    {
        var body = _world.CreateRigidBody();
        body.Position = position;
        body.Orientation = rotation;
        foreach (var s in shapes)
        {
            var shape = Make(s);
            body.AddShape(shape);
            if (s.Trigger)
            {
                _triggers.Add(shape);
                body.Tag = TriggerMark; // placed colliders are one shape per body, so the body tells the shape
            }
        }
        Bodies++;
        return body;
    }

    private static RigidBodyShape Make(PhysicsRecording.Shape s)
    {
        RigidBodyShape inner = s.Kind switch
        {
            PhysicsRecording.ShapeKind.Box => new BoxShape(MathF.Max(s.Size.X, 1e-4f), MathF.Max(s.Size.Y, 1e-4f), MathF.Max(s.Size.Z, 1e-4f)),
            PhysicsRecording.ShapeKind.Sphere => new SphereShape(MathF.Max(s.Radius, 1e-4f)),
            _ => new CapsuleShape(MathF.Max(s.Radius, 1e-4f), MathF.Max(s.Height - 2f * s.Radius, 1e-4f)),
        };
        var turn = s.Kind == PhysicsRecording.ShapeKind.Capsule && s.Direction != Fletch.Engine.CapsuleDirection.Y
            ? JMatrix.CreateFromQuaternion(s.Direction == Fletch.Engine.CapsuleDirection.X
                ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)
                : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f))
            : JMatrix.Identity;
        return s.Center == Vector3.Zero && turn == JMatrix.Identity ? inner : new TransformedShape(inner, s.Center, turn);
    }

    /// <summary>Plays every recorded step; returns the milliseconds spent on each frame's steps (index = frame).</summary>
    public double[] Run()
    {
        int frames = _rec.Steps.Count == 0 ? 0 : _rec.Steps[^1].frame + 1;
        var perFrame = new double[frames];
        for (_step = 0; _step < _rec.Steps.Count; _step++)
        {
            var (frame, dt, _) = _rec.Steps[_step];
            Sweep();
            long t0 = Stopwatch.GetTimestamp();
            Step(dt);
            perFrame[frame] += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        return perFrame;
    }

    private void Sweep()
    {
        if (_sweep is null) return;
        // One write per cache line.
        for (int i = 0; i < _sweep.Length; i += 8) _sweep[i]++;
    }

    private void Step(float dt)
    {
        var placed = _rec.PlacedColliders;
        for (int i = 0; i < _placed.Length; i++)
        {
            if (_placed[i] is not { } body) continue;
            var poses = placed[i].Poses;
            // The pose the object has at this step (the recording holds it after the engine's step).
            var (pos, rot) = poses[Math.Min(_step, poses.Count - 1)];
            var (prevPos, prevRot) = poses[Math.Max(_step - 1, 0)];
            if (_step > 0 && pos == prevPos && rot == prevRot)
            {
                if (body.Velocity != JVector.Zero) body.Velocity = JVector.Zero;
                if (body.AngularVelocity != JVector.Zero) body.AngularVelocity = JVector.Zero;
                continue;
            }
            if (_teleport) Place(body, pos, rot);
            else Drive(body, pos, rot, dt);
        }
        _world.Step(dt, false);
        TriggerPass();
    }

    private static void Drive(RigidBody body, Vector3 pos, Quaternion rot, float dt)
    {
        var delta = pos - (Vector3)body.Position;
        if (delta.LengthSquared() > JumpDistance * JumpDistance)
        {
            Place(body, pos, rot);
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            return;
        }
        float inv = 1f / dt;
        body.Velocity = delta * inv;
        var dq = (JQuaternion)rot * JQuaternion.Conjugate(body.Orientation);
        if (dq.W < 0f) dq = new JQuaternion(-dq.X, -dq.Y, -dq.Z, -dq.W);
        float w = Math.Clamp(dq.W, -1f, 1f);
        float angle = 2f * MathF.Acos(w);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - w * w));
        body.AngularVelocity = angle > 1e-6f && sin > 1e-6f
            ? new JVector(dq.X / sin, dq.Y / sin, dq.Z / sin) * (angle * inv)
            : JVector.Zero;
    }

    /// <summary>One pose write: the orientation straight into the body's data, then the position setter moves the body once.</summary>
    private static void Place(RigidBody body, Vector3 pos, Quaternion rot)
    {
        body.Data.Orientation = rot;
        body.Position = pos;
    }

    private void TriggerPass()
    {
        if (_triggers.Count == 0) return;
        // From the moving shapes when they are fewer than the triggers, else from each trigger.
        _moving.Clear();
        foreach (var body in _world.RigidBodies)
        {
            if (body.MotionType == MotionType.Static) continue;
            foreach (var s in body.Shapes) _moving.Add(s);
        }
        var from = _moving.Count < _triggers.Count ? _moving : _triggers;
        var tree = _world.DynamicTree;
        foreach (var a in from)
        {
            _candidates.Clear();
            tree.Query(_candidates, a.WorldBoundingBox);
            foreach (var proxy in _candidates)
            {
                if (proxy is not RigidBodyShape b || ReferenceEquals(a.RigidBody, b.RigidBody)) continue;
                if (!IsTrigger(a) && !IsTrigger(b)) continue;
                if (a.RigidBody.MotionType == MotionType.Static && b.RigidBody.MotionType == MotionType.Static) continue;
                var ra = a.RigidBody;
                var rb = b.RigidBody;
                if (NarrowPhase.Overlap(a, b, ra.Orientation, rb.Orientation, ra.Position, rb.Position)) Overlaps++;
            }
        }
    }

    /// <summary>
    /// How far, at most, a kinematic body ended from its object's last recorded pose (m): a check
    /// that the replay drove the bodies where the engine's objects went.
    /// </summary>
    public float MaxPoseError()
    {
        float worst = 0f;
        for (int i = 0; i < _placed.Length; i++)
            if (_placed[i] is { } body)
                worst = MathF.Max(worst, Vector3.Distance(body.Position, _rec.PlacedColliders[i].Poses[^1].position));
        return worst;
    }

    public void Dispose() => _world.Dispose();

    private static bool IsTrigger(IDynamicTreeProxy p) => p is RigidBodyShape s && ReferenceEquals(s.RigidBody?.Tag, TriggerMark);

    private sealed class TriggerFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) => !IsTrigger(a) && !IsTrigger(b);
    }
}
