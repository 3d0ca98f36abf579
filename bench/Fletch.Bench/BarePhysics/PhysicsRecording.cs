using System.Diagnostics;
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Bench.BarePhysics;

/// <summary>
/// What the engine's physics was given while a case played, step by step, for a bare Jitter2
/// world to be handed the same: the colliders there were at the first step (their shapes, and
/// for each one that moves with its object rather than being simulated, its pose at every step),
/// the simulated bodies' start, and the time each step of the engine's physics took.
/// </summary>
public sealed class PhysicsRecording
{
    public enum ShapeKind { Box, Sphere, Capsule }

    /// <summary>One collider: its shape in its object's frame (scale applied) and whether it is a trigger.</summary>
    public sealed record Shape(ShapeKind Kind, Vector3 Size, float Radius, float Height, CapsuleDirection Direction, Vector3 Center, bool Trigger);

    /// <summary>A collider placed where its object is (no rigid body, or a kinematic one): its pose at each step.</summary>
    public sealed class Placed(Shape shape, Collider source)
    {
        public Shape Shape { get; } = shape;
        public Collider Source { get; } = source;
        public bool Moves;
        public readonly List<(Vector3 position, Quaternion rotation)> Poses = new();
    }

    /// <summary>A simulated body: its colliders, mass and start pose.</summary>
    public sealed record Simulated(IReadOnlyList<Shape> Shapes, float Mass, bool UseGravity, Vector3 Position, Quaternion Rotation);

    public readonly List<Placed> PlacedColliders = new();
    public readonly List<Simulated> SimulatedBodies = new();
    /// <summary>Per step: its frame (1 is the first after the load), its dt, and what the engine's physics step took (ms).</summary>
    public readonly List<(int frame, float dt, double engineMs)> Steps = new();
    public Vector3 Gravity;
    public int SubstepCount;
    /// <summary>Colliders that appeared after the first step (hit effects, coins): the replay leaves them out.</summary>
    public int LateColliders;
    public int EngineColliders;

    /// <summary>Two marker systems put right before and after the engine's physics in the world's list: one starts the clock, the other stops it and records the poses.</summary>
    public static PhysicsRecording Attach(World world)
    {
        var physics = world.GetSystem<PhysicsSystem>() ?? throw new InvalidOperationException("the world has no physics");
        int at = IndexOf(world, physics);
        var rec = new PhysicsRecording { Gravity = Fletch.Engine.Physics.Gravity, SubstepCount = Math.Max(1, Fletch.Engine.Physics.SubstepCount) };
        var before = new Before();
        world.InsertSystem(at + 1, new After(before, rec, world, physics));
        world.InsertSystem(at, before);
        return rec;
    }

    private static int IndexOf(World world, IWorldSystem system)
    {
        var systems = world.Systems;
        for (int i = 0; i < systems.Count; i++)
            if (ReferenceEquals(systems[i], system)) return i;
        throw new InvalidOperationException($"{system.GetType().Name} is not one of the world's systems");
    }

    /// <summary>Frame being played (set by the player before each frame; 0 is the load's, not recorded).</summary>
    public int Frame;

    private sealed class Before : IWorldSystem
    {
        public long Started;
        public void FixedStep(float dt) => Started = Stopwatch.GetTimestamp();
    }

    private sealed class After(Before before, PhysicsRecording rec, World world, PhysicsSystem physics) : IWorldSystem
    {
        public void FixedStep(float dt)
        {
            long end = Stopwatch.GetTimestamp();
            if (rec.Frame <= 0) return;
            rec.Steps.Add((rec.Frame, dt, (end - before.Started) * 1000.0 / Stopwatch.Frequency));
            if (rec.Steps.Count == 1) rec.Snapshot(world.Scene, physics);
            foreach (var p in rec.PlacedColliders)
            {
                var t = p.Source.IsDestroyed ? null : p.Source.Transform;
                var pose = t is null ? p.Poses[^1] : (t.Position, t.Rotation);
                if (p.Poses.Count > 0 && pose != p.Poses[^1]) p.Moves = true;
                p.Poses.Add(pose);
            }
        }
    }

    private void Snapshot(Scene scene, PhysicsSystem physics)
    {
        EngineColliders = physics.ColliderCount;
        var byBody = new Dictionary<Rigidbody, List<Shape>>();
        foreach (var root in scene.Roots) Walk(root.Transform, byBody);
        foreach (var (rb, shapes) in byBody)
            SimulatedBodies.Add(new Simulated(shapes, rb.Mass, rb.UseGravity, rb.Transform.Position, rb.Transform.Rotation));
    }

    private void Walk(Transform t, Dictionary<Rigidbody, List<Shape>> byBody)
    {
        var go = t.GameObject;
        if (go.IsDestroyed || !go.ActiveSelf) return;
        foreach (var c in go.GetComponents<Collider>())
        {
            if (!c.Enabled) continue;
            var rb = c.AttachedRigidbody;
            if (rb is { IsKinematic: false, Enabled: true })
            {
                if (!ReferenceEquals(rb.Transform, c.Transform)) continue; // compound bodies: not in the stress world
                if (!byBody.TryGetValue(rb, out var list)) byBody[rb] = list = new List<Shape>();
                list.Add(ShapeOf(c));
            }
            else PlacedColliders.Add(new Placed(ShapeOf(c), c));
        }
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), byBody);
    }

    private static Shape ShapeOf(Collider c)
    {
        var s = c.Transform.LossyScale;
        var a = new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
        return c switch
        {
            BoxCollider b => new Shape(ShapeKind.Box, b.Size * a, 0f, 0f, CapsuleDirection.Y, b.Center * s, c.IsTrigger),
            SphereCollider sp => new Shape(ShapeKind.Sphere, default, sp.Radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z)), 0f, CapsuleDirection.Y, sp.Center * s, c.IsTrigger),
            CapsuleCollider cc => Capsule(cc, a, s),
            _ => throw new NotSupportedException(c.GetType().Name),
        };
    }

    private static Shape Capsule(CapsuleCollider c, Vector3 a, Vector3 s)
    {
        float along = c.Direction switch { CapsuleDirection.X => a.X, CapsuleDirection.Z => a.Z, _ => a.Y };
        float across = c.Direction switch { CapsuleDirection.X => MathF.Max(a.Y, a.Z), CapsuleDirection.Z => MathF.Max(a.X, a.Y), _ => MathF.Max(a.X, a.Z) };
        return new Shape(ShapeKind.Capsule, default, c.Radius * across, c.Height * along, c.Direction, c.Center * s, c.IsTrigger);
    }

    public void CountLateColliders(PhysicsSystem physics) => LateColliders = Math.Max(0, physics.ColliderCount - EngineColliders);
}
