namespace Fletch.Game;

/// <summary>
/// Joint names of the stickman rig. Clips address joints by these names, and the animator finds
/// them among its object's descendants. Left (".L") is the stickman's own left, the -x side of
/// the rig when it faces +z.
/// </summary>
public static class StickmanJoints
{
    public const string Model = "Model";
    public const string Hips = "Hips";
    public const string Spine = "Spine";
    public const string Neck = "Neck";
    public const string Head = "Head";
    public const string UpperArmL = "UpperArm.L";
    public const string LowerArmL = "LowerArm.L";
    public const string HandL = "Hand.L";
    public const string UpperArmR = "UpperArm.R";
    public const string LowerArmR = "LowerArm.R";
    public const string HandR = "Hand.R";
    public const string UpperLegL = "UpperLeg.L";
    public const string LowerLegL = "LowerLeg.L";
    public const string FootL = "Foot.L";
    public const string UpperLegR = "UpperLeg.R";
    public const string LowerLegR = "LowerLeg.R";
    public const string FootR = "Foot.R";

    /// <summary>All sixteen joints, parents before children.</summary>
    public static readonly string[] All =
    [
        Hips, Spine, Neck, Head,
        UpperArmL, LowerArmL, HandL, UpperArmR, LowerArmR, HandR,
        UpperLegL, LowerLegL, FootL, UpperLegR, LowerLegR, FootR,
    ];
}
