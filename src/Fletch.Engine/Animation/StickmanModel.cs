namespace Fletch.Engine;

/// <summary>
/// Marks the root of a stickman rig (the "Model" object, the stickman's child 0) and lists its
/// bones in drawing order, so that a renderer finds a whole figure without searching. The model
/// object's uniform scale maps rig units to world units: height × 0.0007 for a stickman of a given
/// label height, so a stickman of height 5 stands 2 world units tall.
/// </summary>
public sealed class StickmanModel : Component
{
    /// <summary>Bones of the rig, parents before children.</summary>
    public List<StickmanBone> Bones = new();

    /// <summary>Unscaled height of the rig from the soles to the top of the head, in rig units.</summary>
    public float RigHeight = StickmanRig.RigHeight;

    /// <summary>The world height the figure has at its current scale, standing upright.</summary>
    public float WorldHeight => RigHeight * MathF.Abs(Transform.LossyScale.Y);
}
