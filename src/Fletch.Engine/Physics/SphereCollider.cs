/*
 * Turns a centre, a radius and the transform's scale into the sphere geometry that physics shapes
 * are built from, and into bounds, both sized by WorldRadius.
 */
using System.Numerics;

namespace Fletch.Engine;

/// <summary>A sphere collider; the radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider, IFieldChecks
{
    public Vector3 Center;
    public float Radius = 0.5f;

    public FieldFault? CheckFields() => FieldLimits.First((nameof(Center), FieldLimits.Extent(Center)), (nameof(Radius), FieldLimits.Length(Radius)));

    internal float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            // A sphere cannot stretch, so the largest absolute axis wins: radius 0.5 under scale
            // (1, -3, 2) gives 1.5.
            return MathF.Abs(Radius) * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    /// <summary>
    /// Holds the raw radius, without scale; PhysicsSystem records the scale beside these inputs
    /// when it rebuilds shapes.
    /// </summary>
    internal override ShapeInputs Inputs => new(Center, new Vector4(Radius, 0f, 0f, 0f), 0, IsTrigger);

    internal override ShapeGeometry ComputeGeometry(Transform owner)
    {
        RelativePose(owner, Center, out var pos, out var rot);
        return new ShapeGeometry(ShapeKind.Sphere, new Vector3(WorldRadius, 0, 0), pos, rot, IsTrigger);
    }

    internal override Bounds ComputeBounds()
    {
        float r = WorldRadius;
        return new Bounds { Center = Transform.TransformPoint(Center), Extents = new Vector3(r) };
    }
}
