namespace Fletch.Engine;

/// <summary>
/// A soft dark disc on the ground under a character, drawn at the object's world x and z and at
/// <see cref="GroundHeight"/>. Put it on a stickman's root; its enabled flag and the object's
/// active flag show and hide it. The sun's shadow strength scales its darkness.
/// </summary>
public sealed class BlobShadow : Behaviour
{
    /// <summary>Disc radius in world units (scaled by the object's lossy x scale).</summary>
    public float Radius = 0.45f;

    /// <summary>Darkness at full shadow strength, 0..1.</summary>
    public float Opacity = 0.28f;

    /// <summary>When set, the disc sits at <see cref="GroundHeight"/>; else at the object's own height.</summary>
    public bool ProjectToGround;

    public float GroundHeight;
}
