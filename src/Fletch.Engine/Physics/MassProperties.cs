using System.Numerics;
using Jitter2.LinearMath;

namespace Fletch.Engine;

/// <summary>
/// Centre of mass and inertia of a body from its colliders. Jitter puts the centre of mass at the
/// body origin and sums shape volumes about it, so the facade works these out itself: the mass is
/// the rigid body's <see cref="Rigidbody.Mass"/> (as common engines do), spread over the solid
/// colliders by volume; a body with only triggers uses those.
/// </summary>
internal static class MassProperties
{
    public static Vector3 CenterOfMass(List<Collider> colliders)
    {
        bool anySolid = false;
        foreach (var c in colliders)
            if (!c.geometry.Trigger) { anySolid = true; break; }
        float total = 0f;
        var sum = Vector3.Zero;
        foreach (var c in colliders)
        {
            if (anySolid && c.geometry.Trigger) continue;
            float v = c.geometry.Volume;
            total += v;
            sum += c.geometry.Position * v;
        }
        return total > 0f ? sum / total : Vector3.Zero;
    }

    /// <summary>The inertia tensor about <paramref name="com"/> in the body frame, for <paramref name="mass"/>.</summary>
    public static JSymmetricMatrix Inertia(List<Collider> colliders, Vector3 com, float mass)
    {
        bool anySolid = false;
        foreach (var c in colliders)
            if (!c.geometry.Trigger) { anySolid = true; break; }
        float total = 0f;
        foreach (var c in colliders)
            if (!anySolid || !c.geometry.Trigger) total += c.geometry.Volume;

        float xx = 0, xy = 0, xz = 0, yy = 0, yz = 0, zz = 0;
        if (total <= 0f)
        {
            // No shape: a unit-diameter sphere.
            float i = 0.4f * mass * 0.25f;
            return new JSymmetricMatrix(i, 0, 0, i, 0, i);
        }
        foreach (var c in colliders)
        {
            ref readonly var g = ref c.geometry;
            if (anySolid && g.Trigger) continue;
            float m = mass * g.Volume / total;
            var p = g.PrincipalInertia(m);
            // Rotate the principal moments into the body frame: I = sum p_k e_k e_k^T.
            Accumulate(Vector3.Transform(Vector3.UnitX, g.Rotation), p.X);
            Accumulate(Vector3.Transform(Vector3.UnitY, g.Rotation), p.Y);
            Accumulate(Vector3.Transform(Vector3.UnitZ, g.Rotation), p.Z);
            // Parallel axes: m (|d|^2 E - d d^T).
            var d = g.Position - com;
            float d2 = d.LengthSquared();
            xx += m * (d2 - d.X * d.X); yy += m * (d2 - d.Y * d.Y); zz += m * (d2 - d.Z * d.Z);
            xy -= m * d.X * d.Y; xz -= m * d.X * d.Z; yz -= m * d.Y * d.Z;
        }
        float floor = 1e-6f * MathF.Max(mass, 1e-6f);
        return new JSymmetricMatrix(MathF.Max(xx, floor), xy, xz, MathF.Max(yy, floor), yz, MathF.Max(zz, floor));

        void Accumulate(Vector3 e, float k)
        {
            xx += k * e.X * e.X; xy += k * e.X * e.Y; xz += k * e.X * e.Z;
            yy += k * e.Y * e.Y; yz += k * e.Y * e.Z; zz += k * e.Z * e.Z;
        }
    }
}
