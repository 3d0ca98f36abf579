namespace Fletch.Engine;

/// <summary>
/// Defaults every new tween of the current world takes. <see cref="ProjectDefaultEase"/> is the
/// project setting; <see cref="DefaultEase"/> is what new tweens use now: it returns to the project
/// setting at every scene load, and a scene can change it for its lifetime with a
/// <see cref="TweenDefaults"/> component.
/// </summary>
public static class TweenSettings
{
    private static TweenDefaultsState S => WorldState.Ambient.Tweens;

    /// <summary>The project's default ease: out-quad, a gentle stop that reads well for UI and motion.</summary>
    public static Ease ProjectDefaultEase { get => S.ProjectDefaultEase; set => S.ProjectDefaultEase = value; }

    /// <summary>The ease new tweens get when none is set.</summary>
    public static Ease DefaultEase { get => S.DefaultEase; set => S.DefaultEase = value; }

    /// <summary>The loop type of <c>SetLoops(n)</c> when none is given.</summary>
    public static LoopType DefaultLoopType { get => S.DefaultLoopType; set => S.DefaultLoopType = value; }

    /// <summary>Back to the project defaults (scene load).</summary>
    public static void ResetToProjectDefaults()
    {
        var s = S;
        s.DefaultEase = s.ProjectDefaultEase;
        s.DefaultLoopType = LoopType.Restart;
    }
}
