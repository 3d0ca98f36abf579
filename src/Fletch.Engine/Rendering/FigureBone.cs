using System.Numerics;

namespace Fletch.Engine;

/// <summary>
/// What a renderer draws for one joint of a <see cref="BoneFigure"/>, in the joint's own space
/// (figure units, before the figure's scale): a limb from <see cref="Start"/> to <see cref="End"/>
/// of radius <see cref="Radius"/>, or a ball (a head). A limb's end is where its child joint sits,
/// so drawing every bone gives a connected figure whatever the pose. A ragdoll can size its
/// colliders from the same numbers.
/// </summary>
public sealed class FigureBone : Component
{
    public BoneShape Shape = BoneShape.Limb;

    public Vector3 Start;

    public Vector3 End;

    public float Radius = 18f;

    /// <summary>Length of the bone in figure units.</summary>
    public float Length => Vector3.Distance(Start, End);

    /// <summary>World-space start, end and radius (the radius scaled by the largest axis of the joint's scale).</summary>
    public void GetWorldSegment(out Vector3 start, out Vector3 end, out float radius)
    {
        var t = Transform;
        start = t.TransformPoint(Start);
        end = t.TransformPoint(End);
        var s = t.LossyScale;
        radius = Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
    }
}
