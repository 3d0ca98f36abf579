namespace Fletch.Engine;

/// <summary>
/// The shape of a tween's progress over its duration. "In" starts slow, "Out" ends slow,
/// "InOut" does both. Back overshoots, Elastic springs and Bounce bounces at the ends.
/// </summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>What a tween does at the end of each cycle when it loops.</summary>
public enum LoopType
{
    /// <summary>Jump back to the values captured when the tween first started and play again.</summary>
    Restart,
    /// <summary>Play backward, then forward again, and so on.</summary>
    Yoyo,
    /// <summary>Each cycle starts where the last one ended and moves by the same change again.</summary>
    Incremental,
}
