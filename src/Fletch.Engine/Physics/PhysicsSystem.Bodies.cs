using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Fletch.Engine;

public sealed partial class PhysicsSystem
{
    /// <summary>
    /// A rigid body joins the stepped bodies. The write-back list has room for every one of them,
    /// so bodies waking later (a ragdoll going limp) make no garbage there.
    /// </summary>
    private void AddRigid(PhysicsBody pb)
    {
        _rigidBodies.Add(pb);
        _writeOrder.EnsureCapacity(_rigidBodies.Count);
    }

    /// <summary>
    /// Room among the spares for every static body made so far, so colliders going away later
    /// (a ragdoll's, as it goes limp) make no garbage.
    /// </summary>
    private void ReserveStatic() => _spareStatics.EnsureCapacity(_staticBodies.Count + _spareStatics.Count);

    /// <summary>Registrations and settings put in place for a body about to be pushed or read.</summary>
    internal PhysicsBody? Prepare(PhysicsBody pb)
    {
        Flush();
        if (!pb.Registered || !pb.Body.IsValid) return null;
        if (pb.Rigidbody is not null) ApplySettings(pb, Time.FixedDeltaTime);
        return pb;
    }

    /// <summary>The point of the body's colliders nearest to <paramref name="position"/>; solid ones first.</summary>
    internal Vector3 NearestPointOfBody(PhysicsBody pb, Vector3 position, out bool inside)
    {
        inside = false;
        var best = (Vector3)pb.Body.Position;
        float bestDistance = float.PositiveInfinity;
        bool anySolid = false;
        foreach (var c in pb.Colliders)
            if (c.shape is { IsTrigger: false }) { anySolid = true; break; }
        var point = SupportPrimitives.CreatePoint();
        JQuaternion qa = JQuaternion.Identity, qb = pb.Body.Orientation;
        JVector pa = position, pbPos = pb.Body.Position;
        foreach (var c in pb.Colliders)
        {
            if (c.shape is not { } s || (anySolid && s.IsTrigger)) continue;
            if (!NarrowPhase.Distance(point, s, qa, qb, pa, pbPos, out _, out var onShape, out _, out float d))
            {
                inside = true;
                return position;
            }
            if (d < bestDistance) { bestDistance = d; best = onShape; }
        }
        return best;
    }
}
