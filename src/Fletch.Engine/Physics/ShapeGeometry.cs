using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Fletch.Engine;

internal enum ShapeKind : byte { Box, Sphere, Capsule }

/// <summary>A collider's own fields that its shape is made from (centre, size or radius and height, axis, trigger flag).</summary>
internal readonly record struct ShapeInputs(Vector3 Center, Vector4 Dims, int Axis, bool Trigger);

/// <summary>
/// A collider's shape as the physics world needs it, in the frame of the body it sits on:
/// world-sized, placed and turned relative to the body's transform. Comparing two of these tells
/// whether the Jitter shape must be rebuilt.
/// </summary>
internal readonly struct ShapeGeometry
{
    public readonly ShapeKind Kind;
    /// <summary>Box: full size. Sphere: (radius, 0, 0). Capsule: (radius, cylinder length, 0).</summary>
    public readonly Vector3 Dims;
    public readonly Vector3 Position;
    public readonly Quaternion Rotation;
    public readonly bool Trigger;
    public readonly bool Valid;

    private const float MinSize = 1e-4f;

    public ShapeGeometry(ShapeKind kind, Vector3 dims, Vector3 position, Quaternion rotation, bool trigger)
    {
        Kind = kind;
        Dims = Sanitize(dims);
        Position = IsFinite(position) ? Vector3.Clamp(position, new Vector3(-Physics.MaxExtent), new Vector3(Physics.MaxExtent)) : Vector3.Zero;
        Rotation = IsFinite(rotation) && rotation.LengthSquared() > 0.5f ? rotation : Quaternion.Identity;
        Trigger = trigger;
        Valid = true;
    }

    private static Vector3 Sanitize(Vector3 d)
    {
        static float F(float v) => float.IsFinite(v) ? Math.Clamp(MathF.Abs(v), MinSize, Physics.MaxExtent) : MinSize;
        return new Vector3(F(d.X), F(d.Y), F(d.Z));
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>Same shape within a tolerance far below anything visible.</summary>
    public bool SameAs(in ShapeGeometry o)
    {
        if (!Valid || !o.Valid || Kind != o.Kind || Trigger != o.Trigger) return false;
        const float eps = 1e-5f;
        if (!Near(Dims, o.Dims, eps) || !Near(Position, o.Position, eps)) return false;
        return MathF.Abs(Quaternion.Dot(Rotation, o.Rotation)) >= 1f - 1e-6f;
    }

    /// <summary>Exactly the same shape (a Jitter shape made from one serves the other).</summary>
    public bool Identical(in ShapeGeometry o) =>
        Valid && o.Valid && Kind == o.Kind && Trigger == o.Trigger && Dims == o.Dims && Position == o.Position && Rotation == o.Rotation;

    private static bool Near(Vector3 a, Vector3 b, float eps)
    {
        var d = Vector3.Abs(a - b);
        float scale = MathF.Max(1f, MathF.Max(MathF.Abs(a.X), MathF.Max(MathF.Abs(a.Y), MathF.Abs(a.Z))));
        return d.X <= eps * scale && d.Y <= eps * scale && d.Z <= eps * scale;
    }

    public float Volume => Kind switch
    {
        ShapeKind.Box => Dims.X * Dims.Y * Dims.Z,
        ShapeKind.Sphere => 4f / 3f * MathF.PI * Dims.X * Dims.X * Dims.X,
        _ => MathF.PI * Dims.X * Dims.X * Dims.Y + 4f / 3f * MathF.PI * Dims.X * Dims.X * Dims.X,
    };

    public RigidBodyShape CreatePrimitive() => Kind switch
    {
        ShapeKind.Box => new BoxShape(Dims.X, Dims.Y, Dims.Z),
        ShapeKind.Sphere => new SphereShape(Dims.X),
        _ => new CapsuleShape(Dims.X, Dims.Y),
    };

    /// <summary>Principal moments of inertia about the shape's own centre, in its own axes.</summary>
    public Vector3 PrincipalInertia(float mass)
    {
        switch (Kind)
        {
            case ShapeKind.Box:
            {
                var s = Dims * Dims;
                return mass / 12f * new Vector3(s.Y + s.Z, s.X + s.Z, s.X + s.Y);
            }
            case ShapeKind.Sphere:
                return new Vector3(0.4f * mass * Dims.X * Dims.X);
            default:
            {
                // A cylinder along Y plus two half-spheres, split by volume.
                float r = Dims.X, l = Dims.Y;
                float vc = MathF.PI * r * r * l, vs = 4f / 3f * MathF.PI * r * r * r;
                float mc = mass * vc / (vc + vs), ms = mass - mc;
                float axial = mc * r * r * 0.5f + ms * 0.4f * r * r;
                float perp = mc * (l * l / 12f + r * r / 4f) + ms * (0.4f * r * r + l * l / 4f + 3f * l * r / 8f);
                return new Vector3(perp, axial, perp);
            }
        }
    }
}
