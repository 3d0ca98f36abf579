namespace Fletch.Engine;

/// <summary>
/// Defaults every new tween takes. <see cref="ProjectDefaultEase"/> is the project setting;
/// <see cref="DefaultEase"/> is what new tweens use now: it returns to the project setting at
/// every scene load, and a scene can change it for its lifetime with a <see cref="TweenDefaults"/>
/// component.
/// </summary>
public static class TweenSettings
{
    /// <summary>The project's default ease: out-quad, a gentle stop that reads well for UI and motion.</summary>
    public static Ease ProjectDefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>The ease new tweens get when none is set.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>The loop type of <c>SetLoops(n)</c> when none is given.</summary>
    public static LoopType DefaultLoopType { get; set; } = LoopType.Restart;

    /// <summary>Back to the project defaults (scene load, host start).</summary>
    public static void ResetToProjectDefaults()
    {
        DefaultEase = ProjectDefaultEase;
        DefaultLoopType = LoopType.Restart;
    }
}
