namespace Fletch.Engine;

/// <summary>
/// Fluent settings of a tween, returning the tween itself so they chain:
/// <c>t.TweenPosition(p, 1f).SetEase(Ease.InOutSine).SetDelay(0.2f).OnComplete(Done)</c>.
/// Settings that lay out the timeline (delay, loops) must be made before a tween is added to a
/// sequence; start-value settings (relative) before it starts.
/// </summary>
public static class TweenSettingsExtensions
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.ease = ease;
        tween.customEase = null;
        return tween;
    }

    /// <summary>A custom curve from progress [0, 1] to eased progress; the ends stay exactly 0 and 1.</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        tween.customEase = curve;
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting; start values are captured after the wait.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        RequireLayoutOpen(tween, nameof(SetDelay));
        tween.delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> cycles (-1: without end) with the default loop type (restart).</summary>
    public static T SetLoops<T>(this T tween, int loops) where T : Tween
        => tween.SetLoops(loops, TweenSettings.DefaultLoopType);

    public static T SetLoops<T>(this T tween, int loops, LoopType loopType) where T : Tween
    {
        RequireLayoutOpen(tween, nameof(SetLoops));
        tween.loops = loops < 0 ? -1 : Math.Max(loops, 1);
        tween.loopType = loopType;
        return tween;
    }

    /// <summary>Runs on unscaled (real) time, so it goes on while the game is frozen or slowed.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled) where T : Tween
    {
        tween.unscaled = unscaled;
        return tween;
    }

    /// <summary>The object the tween belongs to: it stops when that object is destroyed, and
    /// <see cref="Tween.Kill(object, bool)"/> finds it.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.target = target;
        return tween;
    }

    /// <summary>
    /// Once the tween has died (finished, killed, or its target gone) it goes back to the world's
    /// spare tweens, and a tween made later is made from it, so tweens that come and go all level
    /// allocate nothing once the spares suffice (<see cref="Tween.Reserve"/>). Keep no reference
    /// to a recycled tween past its end; a recycled sequence takes the recycled tweens inside it along.
    /// </summary>
    public static T SetRecycle<T>(this T tween) where T : Tween
    {
        tween.recycle = true;
        return tween;
    }

    /// <summary>The end value is an offset from the start value captured when the tween starts.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween
    {
        if (tween.HasStarted) throw new InvalidOperationException("SetRelative must be called before the tween starts.");
        tween.relative = relative;
        return tween;
    }

    /// <summary>Called once, when the tween starts after its delay (start values just captured).</summary>
    public static T OnStart<T>(this T tween, Action callback) where T : Tween
    {
        tween.onStart = callback;
        return tween;
    }

    /// <summary>Called after every update that set the values.</summary>
    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween
    {
        tween.onUpdate = callback;
        return tween;
    }

    /// <summary>Called at the end of every cycle.</summary>
    public static T OnStepComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.onStepComplete = callback;
        return tween;
    }

    /// <summary>Called once when the tween reaches its end (not when killed without completing).</summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.onComplete = callback;
        return tween;
    }

    /// <summary>Called when the tween is killed or finishes (not when its target was destroyed).</summary>
    public static T OnKill<T>(this T tween, Action callback) where T : Tween
    {
        tween.onKill = callback;
        return tween;
    }

    private static void RequireLayoutOpen(Tween tween, string what)
    {
        if (tween.IsNested) throw new InvalidOperationException($"{what} must be called before the tween is added to a sequence.");
    }
}
