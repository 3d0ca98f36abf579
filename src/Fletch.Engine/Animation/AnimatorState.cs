namespace Fletch.Engine;

/// <summary>
/// A state of a controller's base layer: a clip (or one of several variants picked by an int
/// parameter when the state is entered), its playback speed, optionally multiplied by a float
/// parameter, and its outgoing transitions.
/// </summary>
public sealed class AnimatorState
{
    public required string Name { get; init; }

    public string Tag { get; init; } = "";

    /// <summary>The clips of the state: one, or the variants in order (variant 1 first).</summary>
    public required BoundClip[] Clips { get; init; }

    /// <summary>Int parameter that picks the variant on entry (value 1 = first clip); -1 for none.</summary>
    public int VariantParameter { get; init; } = -1;

    public float Speed { get; init; } = 1f;

    /// <summary>Float parameter multiplying <see cref="Speed"/>; -1 for none.</summary>
    public int SpeedParameter { get; init; } = -1;

    public bool Loop { get; init; }

    public AnimatorTransition[] Transitions { get; internal set; } = [];

    public BoundClip ClipForVariant(int variant) => Clips[Math.Clamp(variant - 1, 0, Clips.Length - 1)];
}

/// <summary>A clip as one controller uses it: for each of the clip's tracks, the controller's joint index.</summary>
public sealed class BoundClip
{
    public BoundClip(AnimationClip clip, int[] jointOfTrack)
    {
        Clip = clip;
        JointOfTrack = jointOfTrack;
    }

    public AnimationClip Clip { get; }

    public int[] JointOfTrack { get; }
}
