using System.Numerics;

namespace Fletch.Engine;

/// <summary>The local axis a capsule runs along.</summary>
public enum CapsuleDirection { X = 0, Y = 1, Z = 2 }

/// <summary>
/// A capsule collider: a cylinder with round caps. <see cref="Height"/> is the full length
/// including the caps; when it is less than twice the radius the capsule is a sphere. The axis
/// length scales with the object's scale along <see cref="Direction"/>, the radius with the larger
/// of the other two.
/// </summary>
public sealed class CapsuleCollider : Collider, IFieldChecks
{
    public Vector3 Center;
    public float Radius = 0.5f;
    public float Height = 2f;
    public CapsuleDirection Direction = CapsuleDirection.Y;

    public FieldFault? CheckFields() => FieldLimits.First((nameof(Center), FieldLimits.Extent(Center)), (nameof(Radius), FieldLimits.Length(Radius)), (nameof(Height), FieldLimits.Length(Height)));

    private void WorldSize(out float radius, out float height)
    {
        var s = Transform.LossyScale;
        float axisScale, radiusScale;
        switch (Direction)
        {
            case CapsuleDirection.X: axisScale = MathF.Abs(s.X); radiusScale = MaxOf(s.Y, s.Z); break;
            case CapsuleDirection.Z: axisScale = MathF.Abs(s.Z); radiusScale = MaxOf(s.X, s.Y); break;
            default: axisScale = MathF.Abs(s.Y); radiusScale = MaxOf(s.X, s.Z); break;
        }
        radius = MathF.Abs(Radius) * radiusScale;
        height = MathF.Max(MathF.Abs(Height) * axisScale, 2f * radius);
    }

    /// <summary>Turns the shape's own Y axis onto <see cref="Direction"/>.</summary>
    internal Quaternion AxisRotation => Direction switch
    {
        CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override ShapeInputs Inputs => new(Center, new Vector4(Radius, Height, 0f, 0f), (int)Direction, IsTrigger);

    internal override ShapeGeometry ComputeGeometry(Transform owner)
    {
        RelativePose(owner, Center, out var pos, out var rot);
        WorldSize(out float r, out float h);
        return new ShapeGeometry(ShapeKind.Capsule, new Vector3(r, h - 2f * r, 0), pos, Quaternion.Normalize(rot * AxisRotation), IsTrigger);
    }

    internal override Bounds ComputeBounds()
    {
        var t = Transform;
        WorldSize(out float r, out float h);
        var axis = Vector3.Transform(Vector3.UnitY, t.Rotation * AxisRotation);
        var half = Vector3.Abs(axis) * (h * 0.5f - r) + new Vector3(r);
        return new Bounds { Center = t.TransformPoint(Center), Extents = half };
    }
}
