using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// Builds the stickman's joint hierarchy under a "Model" object:
/// <code>
/// Model (BoneFigure, scale = height × 0.0007)
///   Hips ─ Spine ─ Neck ─ Head
///        │       ├ UpperArm.L ─ LowerArm.L ─ Hand.L
///        │       └ UpperArm.R ─ LowerArm.R ─ Hand.R
///        ├ UpperLeg.L ─ LowerLeg.L ─ Foot.L
///        └ UpperLeg.R ─ LowerLeg.R ─ Foot.R
/// </code>
/// Sizes are rig units: the figure stands <see cref="RigHeight"/> (≈ 571.4) from the soles (the
/// model's origin, y = 0) to the top of the head, so that the model scale height × 0.0007 makes a
/// stickman of height 5 exactly 2 world units tall. The rest pose (all joint rotations identity)
/// stands upright facing +z with the arms hanging straight down; clips set every rotation.
/// </summary>
public static class StickmanRig
{
    /// <summary>Model scale per unit of stickman height.</summary>
    public const float HeightMultiplier = 0.0007f;

    /// <summary>Unscaled height: a stickman of height 5 (model scale 0.0035) is 2 world units tall.</summary>
    public const float RigHeight = 2f / (5f * HeightMultiplier);

    public const float HipsHeight = 270f;
    public const float SpineLength = 168f;
    public const float NeckLength = 28f;
    public const float HeadRadius = (RigHeight - HipsHeight - SpineLength - NeckLength) / 2f;
    public const float ShoulderHeight = 158f;
    public const float ShoulderOffset = 24f;
    public const float UpperArmLength = 118f;
    public const float LowerArmLength = 112f;
    public const float HandLength = 22f;
    public const float HipOffset = 22f;
    public const float UpperLegLength = 126f;
    public const float LowerLegLength = 126f;
    /// <summary>Ankle height above the soles: the foot's radius, so the rest pose stands on y = 0.</summary>
    public const float FootRadius = HipsHeight - UpperLegLength - LowerLegLength;
    public const float FootLength = 40f;

    /// <summary>
    /// Adds the model with its joints under <paramref name="parent"/> as its first child (the
    /// stickman's model child is child 0), scaled for <paramref name="height"/>. With a controller,
    /// also adds an animator playing it to <paramref name="parent"/> when it has none, so that
    /// animation events reach the parent's components.
    /// </summary>
    public static BoneFigure Build(GameObject parent, float height = 5f, AnimatorController? controller = null)
    {
        var model = new GameObject(StickmanJoints.Model);
        model.Transform.SetParent(parent.Transform, false);
        model.Transform.SetAsFirstSibling();
        model.Transform.LocalScale = new Vector3(height * HeightMultiplier);
        var info = model.AddComponent<BoneFigure>();
        info.Height = RigHeight;

        var hips = Joint(info, model, StickmanJoints.Hips, new Vector3(0, HipsHeight, 0),
            Limb(new Vector3(-HipOffset, 0, 0), new Vector3(HipOffset, 0, 0), 20f));
        var spine = Joint(info, hips, StickmanJoints.Spine, Vector3.Zero, Limb(Vector3.Zero, Up(SpineLength), 22f));
        var neck = Joint(info, spine, StickmanJoints.Neck, Up(SpineLength), Limb(Vector3.Zero, Up(NeckLength), 16f));
        Joint(info, neck, StickmanJoints.Head, Up(NeckLength), (BoneShape.Ball, Vector3.Zero, Up(HeadRadius), HeadRadius));

        foreach (var (side, x) in new[] { (".L", -1f), (".R", 1f) })
        {
            var upperArm = Joint(info, spine, "UpperArm" + side, new Vector3(x * ShoulderOffset, ShoulderHeight, 0), Limb(Vector3.Zero, Down(UpperArmLength), 17f));
            var lowerArm = Joint(info, upperArm, "LowerArm" + side, Down(UpperArmLength), Limb(Vector3.Zero, Down(LowerArmLength), 16f));
            Joint(info, lowerArm, "Hand" + side, Down(LowerArmLength), Limb(Vector3.Zero, Down(HandLength), 19f));
        }
        foreach (var (side, x) in new[] { (".L", -1f), (".R", 1f) })
        {
            var upperLeg = Joint(info, hips, "UpperLeg" + side, new Vector3(x * HipOffset, 0, 0), Limb(Vector3.Zero, Down(UpperLegLength), 19f));
            var lowerLeg = Joint(info, upperLeg, "LowerLeg" + side, Down(UpperLegLength), Limb(Vector3.Zero, Down(LowerLegLength), 18f));
            Joint(info, lowerLeg, "Foot" + side, Down(LowerLegLength), Limb(new Vector3(0, 0, -6f), new Vector3(0, 0, FootLength), FootRadius));
        }

        if (controller is not null && parent.GetComponent<Animator>() is null)
            parent.AddComponent<Animator>().Controller = controller;
        return info;
    }

    private static Vector3 Up(float d) => new(0, d, 0);

    private static Vector3 Down(float d) => new(0, -d, 0);

    private static (BoneShape, Vector3, Vector3, float) Limb(Vector3 a, Vector3 b, float r) => (BoneShape.Limb, a, b, r);

    private static GameObject Joint(BoneFigure info, GameObject parent, string name, Vector3 localPosition, (BoneShape shape, Vector3 start, Vector3 end, float radius) bone)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = localPosition;
        var b = go.AddComponent<FigureBone>();
        b.Shape = bone.shape;
        b.Start = bone.start;
        b.End = bone.end;
        b.Radius = bone.radius;
        info.Bones.Add(b);
        return go;
    }
}
