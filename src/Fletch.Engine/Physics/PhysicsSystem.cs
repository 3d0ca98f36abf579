using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterWorld = Jitter2.World;

namespace Fletch.Engine;

/// <summary>
/// The physics of one engine world, over a single-threaded Jitter world. Colliders and rigid
/// bodies register while enabled. Each physics step, in order: settings, shapes and poses of
/// kinematic bodies and of the static colliders that changed are taken from their transforms
/// (kinematic bodies, and static colliders once they move, are moved there by velocity, so they
/// push dynamic bodies instead of teleporting into them), joints
/// are connected or released, queued forces are applied, Jitter steps once, dynamic bodies write
/// their poses to their transforms, and then the contacts of the step are sent: collision enters,
/// then trigger exits, enters and stays, each in the order of the colliders' ids. A step of 0 never
/// reaches here (the frame loop skips it), so a frozen world neither moves nor reports anything,
/// while queries keep answering. Same scene, same inputs: same results, bit for bit.
/// </summary>
public sealed partial class PhysicsSystem : IWorldSystem, IDisposable
{
    private readonly World _owner;
    private JitterWorld _jitter;
    private readonly BroadPhaseFilter _filter;
    private readonly Action<Arbiter> _onBeginCollide;

    // Bodies of rigid bodies, stepped every step (their settings are plain fields), and bodies of
    // static colliders, which cost nothing in a step where their transform and fields are unchanged.
    private readonly List<PhysicsBody> _rigidBodies = new();
    private readonly List<PhysicsBody> _staticBodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<PhysicsBody> _dirtyBodies = new();
    private readonly Stack<PhysicsBody> _spareStatics = new();
    private readonly Dictionary<ulong, ColliderShape> _shapesById = new();
    private int _nextColliderId = 1, _nextBodyId = 1;
    private bool _ownersDirty;
    private bool _disposed;

    /// <summary>A kinematic body asked to move farther than this in one step is placed there instead.</summary>
    internal const float KinematicJumpDistance = 5f;

    public PhysicsSystem(World owner)
    {
        _owner = owner;
        _filter = new BroadPhaseFilter(this);
        _onBeginCollide = OnBeginCollide;
        _rayPre = RayAccept;
        _rayPost = static r => r.Lambda > 0f;
        _sweepPre = RayAccept;
        _sweepPost = static r => r.Lambda > 0f;
        _jitter = CreateJitterWorld();
    }

    /// <summary>
    /// Jitter's broad phase keeps its pairs in a table placed by <see cref="HashCode"/>, which .NET
    /// seeds afresh in every process, so new contacts come up in a different order each run. The
    /// regular solver works through contacts in that order: a ragdoll landing on many contacts at
    /// once tumbled differently from one process to the next. The deterministic solve mode sorts
    /// contacts and constraints first, so the same scene and input give the same bits everywhere.
    /// </summary>
    private JitterWorld CreateJitterWorld()
    {
        var w = new JitterWorld
        {
            Gravity = Physics.Gravity,
            SubstepCount = Math.Max(1, Physics.SubstepCount),
            BroadPhaseFilter = _filter,
            SolveMode = Jitter2.SolveMode.Deterministic,
        };
        return w;
    }

    /// <summary>The physics of the thread's running world, if any.</summary>
    internal static PhysicsSystem? Current => World.Current?.PhysicsSystem;

    internal JitterWorld Jitter => _jitter;

    /// <summary>Number of colliders registered (enabled on active objects).</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Number of Jitter bodies: one per enabled rigid body and one per static collider.</summary>
    public int BodyCount
    {
        get { Flush(); return _rigidBodies.Count + _staticBodies.Count; }
    }

    // ---- registration ----

    internal void AddCollider(Collider c)
    {
        if (c.system is not null) return;
        c.system = this;
        if (c.id == 0) c.id = _nextColliderId++;
        _colliders.Add(c);
        Attach(c, FindOwner(c));
    }

    internal void RemoveCollider(Collider c)
    {
        if (!ReferenceEquals(c.system, this)) return;
        Detach(c);
        _colliders.Remove(c);
        c.system = null;
    }

    internal void AddBody(Rigidbody rb)
    {
        if (rb.system is not null) return;
        rb.system = this;
        var pb = CreateBody(rb, rb.Transform, rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic);
        rb.body = pb;
        ApplySettings(pb, Time.FixedDeltaTime);
        if (rb.pendingVelocity is { } v) pb.Body.Velocity = v;
        if (rb.pendingAngularVelocity is { } w) pb.Body.AngularVelocity = w;
        rb.pendingVelocity = null;
        rb.pendingAngularVelocity = null;
        _ownersDirty = true;
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (!ReferenceEquals(rb.system, this) || rb.body is not { } pb) return;
        foreach (var c in pb.Colliders)
        {
            RemoveShape(c);
            c.body = null;
        }
        pb.Colliders.Clear();
        DestroyBody(pb);
        rb.body = null;
        rb.system = null;
        _ownersDirty = true;
    }

    /// <summary>The body of the nearest enabled rigid body on the collider's object or a parent.</summary>
    private PhysicsBody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody { body: { } b } rb && ReferenceEquals(rb.system, this)) return b;
        }
        return null;
    }

    private void Attach(Collider c, PhysicsBody? owner)
    {
        c.resolvedParent = c.Transform.Parent;
        owner ??= CreateBody(null, c.Transform, MotionType.Static);
        owner.Colliders.Add(c);
        if (owner.IsStatic) owner.Single = c;
        c.body = owner;
        MarkDirty(owner);
    }

    private void Detach(Collider c)
    {
        if (c.body is not { } pb) return;
        RemoveShape(c);
        pb.Colliders.Remove(c);
        c.body = null;
        if (pb.IsStatic) RetireStatic(pb);
        else MarkDirty(pb);
    }

    private void ResolveOwners()
    {
        _ownersDirty = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var owner = FindOwner(c);
            var current = c.body;
            bool ok = current is not null && (owner is not null ? ReferenceEquals(current, owner) : current.IsStatic);
            if (ok) { c.resolvedParent = c.Transform.Parent; continue; }
            Detach(c);
            Attach(c, owner);
        }
    }

    private PhysicsBody CreateBody(Rigidbody? rb, Transform frame, MotionType motion)
    {
        if (rb is null && _spareStatics.TryPop(out var spare))
        {
            spare.Reuse(frame);
            spare.Body.Data.Orientation = frame.Rotation;
            spare.Body.Position = frame.Position;
            AddStatic(spare);
            MarkDirty(spare);
            return spare;
        }
        var jb = _jitter.CreateRigidBody();
        jb.Position = frame.Position;
        jb.Orientation = frame.Rotation;
        jb.MotionType = motion;
        jb.BeginCollide += _onBeginCollide;
        var pb = new PhysicsBody(_nextBodyId++, jb, rb, frame) { Motion = motion, SyncedVersion = frame.Version, Registered = true };
        if (rb is null) AddStatic(pb);
        else AddRigid(pb);
        MarkDirty(pb);
        return pb;
    }

    /// <summary>A static collider's body joins the statics and hears of its frame's changes from now on; its first sync places it.</summary>
    private void AddStatic(PhysicsBody pb)
    {
        _staticBodies.Add(pb);
        ReserveStatic();
        pb.Watch();
    }

    private void DestroyBody(PhysicsBody pb)
    {
        if (pb.Body.IsValid)
        {
            pb.Body.BeginCollide -= _onBeginCollide;
            _jitter.Remove(pb.Body);
        }
        (pb.IsStatic ? _staticBodies : _rigidBodies).Remove(pb);
        pb.Registered = false;
        if (pb.ShapesDirty) _dirtyBodies.Remove(pb);
    }

    /// <summary>
    /// Keeps the body of a static collider that went away for the next one that comes: without
    /// shapes it is inert in Jitter's world, and enabling a collider then makes no new body.
    /// </summary>
    private void RetireStatic(PhysicsBody pb)
    {
        _staticBodies.Remove(pb);
        pb.Registered = false;
        pb.Unwatch();
        if (pb.ShapesDirty) _dirtyBodies.Remove(pb);
        if (!pb.Body.IsValid) return;
        if (pb.Motion != MotionType.Static) pb.Body.MotionType = MotionType.Static;
        pb.Motion = MotionType.Static;
        _spareStatics.Push(pb);
    }

    private void MarkDirty(PhysicsBody pb)
    {
        if (pb.ShapesDirty && _dirtyBodies.Contains(pb)) return;
        pb.ShapesDirty = true;
        _dirtyBodies.Add(pb);
    }

    private void RemoveShape(Collider c)
    {
        if (c.shape is not { } s) return;
        if (c.body is { } pb && pb.Body.IsValid && s.RigidBody is not null) pb.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        _shapesById.Remove(s.ShapeId);
        c.shape = null;
        c.spareShape = s;
        _shapesChanged++;
    }

    /// <summary>Puts pending registrations in place: owners resolved, shapes built.</summary>
    private void Flush()
    {
        if (_ownersDirty) ResolveOwners();
        if (_dirtyBodies.Count == 0) return;
        for (int i = 0; i < _dirtyBodies.Count; i++) RebuildShapes(_dirtyBodies[i]);
        _dirtyBodies.Clear();
    }

    private void RebuildShapes(PhysicsBody pb)
    {
        pb.ShapesDirty = false;
        if (!pb.Body.IsValid) return;
        foreach (var c in pb.Colliders) RemoveShape(c);
        foreach (var c in pb.Colliders)
        {
            c.geometry = c.ComputeGeometry(pb.Frame);
            c.geometryVersion = -1;
            c.geometryInputs = c.Inputs;
            c.geometryScale = c.Transform.LossyScale;
        }

        var oldCom = pb.Com;
        pb.Com = pb.IsStatic ? Vector3.Zero : MassProperties.CenterOfMass(pb.Colliders);
        if (pb.Com != oldCom)
        {
            // The Jitter origin is the centre of mass: move it so the transform stays put.
            Quaternion q = pb.Body.Orientation;
            pb.Body.Position = (Vector3)pb.Body.Position + Vector3.Transform(pb.Com - oldCom, q);
        }

        foreach (var c in pb.Colliders)
        {
            var g = c.geometry;
            var offset = g.Position - pb.Com;
            ColliderShape shape;
            // A static collider enabled again as it was gets its old shape back.
            if (pb.IsStatic && c.spareShape is { RigidBody: null } spare && spare.Built.Identical(g) && (Vector3)spare.Translation == offset)
                shape = spare;
            else
                shape = new ColliderShape(c, g.CreatePrimitive(), offset, JMatrix.CreateFromQuaternion(g.Rotation), g.Trigger) { Built = g };
            c.spareShape = null;
            shape.Layer = c.shapeLayer = c.GameObject.Layer;
            shape.BodyId = pb.Id;
            pb.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.shape = shape;
            _shapesChanged++;
            _shapesById[shape.ShapeId] = shape;
        }
        if (pb.Rigidbody is not null) ApplyMass(pb);
    }

    private void ApplyMass(PhysicsBody pb)
    {
        float mass = SafeMass(pb.Rigidbody!.Mass);
        var inertia = MassProperties.Inertia(pb.Colliders, pb.Com, mass);
        pb.Body.SetMassInertia(inertia, mass, false);
        pb.AppliedMass = mass;
    }

    internal static float SafeMass(float m) => float.IsFinite(m) && m > 1e-7f ? m : (float.IsFinite(m) ? 1e-7f : 1f);

    // ---- scene changes ----

    void IWorldSystem.SceneUnloading(Scene scene) => Reset(recreate: true);

    /// <summary>
    /// Drops every body, shape, joint and pending contact. A fresh Jitter world (rather than a
    /// cleared one) keeps a reloaded scene's simulation identical to its first run.
    /// </summary>
    private void Reset(bool recreate)
    {
        foreach (var c in _colliders)
        {
            c.system = null;
            c.body = null;
            c.shape = null;
            c.spareShape = null;
        }
        foreach (var pb in _rigidBodies)
        {
            pb.Registered = false;
            if (pb.Rigidbody is { } rb) { rb.system = null; rb.body = null; }
        }
        foreach (var pb in _staticBodies)
        {
            pb.Registered = false;
            pb.Unwatch();
        }
        foreach (var j in _joints) j.ClearRecord(this);
        _colliders.Clear();
        _rigidBodies.Clear();
        _staticBodies.Clear();
        _spareStatics.Clear();
        _forcedBodies.Clear();
        _dirtyBodies.Clear();
        _shapesById.Clear();
        _triggerColliders.Clear();
        _movingColliders.Clear();
        _shapesChanged++;
        _joints.Clear();
        _ignoredBodyPairs.Clear();
        ClearContacts();
        _ownersDirty = false;
        _nextColliderId = 1;
        _nextBodyId = 1;
        _jitter.Dispose();
        if (recreate) _jitter = CreateJitterWorld();
    }

    public void Dispose()
    {
        if (_disposed) return;
        Reset(recreate: false);
        _disposed = true;
    }

    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
}
