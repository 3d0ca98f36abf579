using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Fletch.Engine;

/// <summary>
/// Makes an object a physical body. Dynamic (the default) bodies fall, collide and drive their
/// transform after each physics step; kinematic ones follow their transform (or
/// <see cref="MovePosition"/>) and push dynamic bodies out of the way. Every collider on this
/// object or below it (down to the next rigid body) moves with it. All settings are plain fields
/// and may change at any time, <see cref="IsKinematic"/> included; they take effect at the next
/// physics step, or at once when a force or velocity is applied.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    /// <summary>Mass in kilograms, spread over the solid colliders by volume.</summary>
    public float Mass = 1f;
    public bool UseGravity = true;
    public bool IsKinematic;
    /// <summary>Linear drag per second (0: none).</summary>
    public float Drag;
    /// <summary>Angular drag per second.</summary>
    public float AngularDrag = 0.05f;
    public RigidbodyConstraints Constraints;
    /// <summary>Sweeps the body between steps so a fast one does not tunnel through thin walls.</summary>
    public bool ContinuousCollision;

    // ---- state owned by the physics system ----
    internal PhysicsSystem? system;
    internal PhysicsBody? body;
    internal Vector3? pendingVelocity, pendingAngularVelocity;

    public override void OnEnable() => PhysicsSystem.Current?.AddBody(this);

    public override void OnDisable() => system?.RemoveBody(this);

    public override void OnDestroy() => system?.RemoveBody(this);

    /// <summary>The body with its settings current, or null when the rigid body is not in a physics world.</summary>
    private PhysicsBody? Live => body is { } b && system is { } s ? s.Prepare(b) : null;

    /// <summary>Velocity of the centre of mass in world units per second.</summary>
    public Vector3 Velocity
    {
        get => body is { } b ? b.Body.Velocity : pendingVelocity ?? Vector3.Zero;
        set
        {
            if (Live is not { } b) { pendingVelocity = value; return; }
            b.Body.Velocity = value;
            if (b.Motion == MotionType.Dynamic) b.Body.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity in radians per second, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => body is { } b ? b.Body.AngularVelocity : pendingAngularVelocity ?? Vector3.Zero;
        set
        {
            if (Live is not { } b) { pendingAngularVelocity = value; return; }
            b.Body.AngularVelocity = value;
            if (b.Motion == MotionType.Dynamic) b.Body.SetActivationState(true);
        }
    }

    /// <summary>The body's position (its transform's); setting it teleports the body.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            Transform.Position = value;
            if (body is { } b) { b.Teleport = true; b.HasTargetPosition = false; }
        }
    }

    /// <summary>The body's rotation (its transform's); setting it teleports the body.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            if (body is { } b) { b.Teleport = true; b.HasTargetRotation = false; }
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Live is { } b ? b.Body.Position : Transform.Position;

    /// <summary>
    /// Moves the body to <paramref name="position"/> during the next physics step. A kinematic body
    /// travels there by velocity, pushing what is in the way, and its transform follows after the
    /// step; a dynamic body is placed there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (body is not { } b) { Transform.Position = position; return; }
        b.HasTargetPosition = true;
        b.TargetPosition = position;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> during the next physics step, like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (body is not { } b) { Transform.Rotation = rotation; return; }
        b.HasTargetRotation = true;
        b.TargetRotation = Quaternion.Normalize(rotation);
    }

    /// <summary>Pushes the body at its centre of mass. Kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => Push(force, default, false, mode);

    /// <summary>Pushes the body at a world point, which also turns it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force) => Push(force, position, true, mode);

    private void Push(Vector3 force, Vector3 point, bool atPoint, ForceMode mode)
    {
        if (Live is not { } b || b.Motion != MotionType.Dynamic) return;
        if (!IsFinite(force) || (atPoint && !IsFinite(point))) return;
        float mass = b.Body.Mass;
        switch (mode)
        {
            case ForceMode.Force:
            case ForceMode.Acceleration:
                system!.QueueForce(b, new PendingForce(mode == ForceMode.Acceleration ? force * mass : force, point, atPoint));
                if (!b.Body.IsActive) b.Body.SetActivationState(true);
                break;
            default:
            {
                JVector j = mode == ForceMode.VelocityChange ? force * mass : force;
                if (atPoint) { JVector p = point; b.Body.ApplyImpulse(j, p); }
                else b.Body.ApplyImpulse(j);
                break;
            }
        }
    }

    /// <summary>
    /// Pushes the body away from an explosion at <paramref name="explosionPosition"/>. The push acts
    /// at the point of the body's colliders nearest the explosion, along the line from the
    /// explosion to it, and falls off linearly from full strength at the centre to nothing at
    /// <paramref name="explosionRadius"/> (a radius of 0 means full strength at any distance).
    /// <paramref name="upwardsModifier"/> moves the apparent centre that far down, so bodies are
    /// thrown upward too.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (Live is not { } b || b.Motion != MotionType.Dynamic || system is not { } s) return;
        if (!float.IsFinite(explosionForce) || !IsFinite(explosionPosition)) return;
        Vector3 center = b.Body.Position;
        var point = s.NearestPointOfBody(b, explosionPosition, out bool inside);
        if (inside) point = center;
        float distance = Vector3.Distance(point, explosionPosition);
        if (explosionRadius > 0f && distance > explosionRadius) return;
        float falloff = explosionRadius > 0f ? 1f - distance / explosionRadius : 1f;
        var apparent = explosionPosition - new Vector3(0f, float.IsFinite(upwardsModifier) ? upwardsModifier : 0f, 0f);
        var dir = point - apparent;
        if (dir.LengthSquared() < 1e-12f) dir = center - apparent;
        dir = dir.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(dir);
        Push(dir * (explosionForce * falloff), point, true, mode);
    }

    /// <summary>Puts the body to sleep until something touches or pushes it.</summary>
    public void Sleep()
    {
        if (Live is { Motion: MotionType.Dynamic } b) b.Body.SetActivationState(false);
    }

    public void WakeUp()
    {
        if (Live is { } b && b.Motion != MotionType.Static) b.Body.SetActivationState(true);
    }

    public bool IsSleeping() => body is { } b && !b.Body.IsActive;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
