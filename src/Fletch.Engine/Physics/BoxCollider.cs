/*
 * Turns a box's local centre and size into a body-frame shape for the physics and a world-space
 * box for bounds, both scaled by the transform's lossy scale.
 */
using System.Numerics;

namespace Fletch.Engine;

/// <summary>A box collider: <see cref="Center"/> and full <see cref="Size"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider, IFieldChecks
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;

    public FieldFault? CheckFields() => FieldLimits.First((nameof(Center), FieldLimits.Extent(Center)), (nameof(Size), FieldLimits.Extent(Size)));

    internal override ShapeInputs Inputs => new(Center, new Vector4(Size, 0f), 0, IsTrigger);

    internal override ShapeGeometry ComputeGeometry(Transform owner)
    {
        RelativePose(owner, Center, out var pos, out var rot);
        // Abs keeps the size positive under mirrored scale: size 2 at scale -3 gives 6.
        var size = Abs(Size * Transform.LossyScale);
        return new ShapeGeometry(ShapeKind.Box, size, pos, rot, IsTrigger);
    }

    internal override Bounds ComputeBounds()
    {
        var t = Transform;
        var half = Abs(Size * t.LossyScale) * 0.5f;
        // Sets Extents directly, since half is already halved and the Bounds constructor would
        // halve it again.
        return new Bounds { Center = t.TransformPoint(Center), Extents = RotatedExtents(half, t.Rotation) };
    }
}
