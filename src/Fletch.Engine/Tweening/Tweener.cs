namespace Fletch.Engine;

/// <summary>
/// A single tween: from start values (captured when it starts) to end values over
/// <see cref="Duration"/>, shaped by its ease. Yoyo cycles play the eased curve backward;
/// incremental cycles move on by the same change each time.
/// </summary>
public abstract class Tweener : Tween
{
    private float _duration;

    protected Tweener(float duration) => _duration = Sanitize(duration);

    public override float Duration => _duration;

    /// <summary>Back to a new tween of <paramref name="duration"/> seconds, for reuse of a dead one.</summary>
    private protected void ResetToNew(float duration)
    {
        ResetToNew();
        _duration = Sanitize(duration);
    }

    /// <summary>
    /// Changes the length of a cycle. A running tween keeps the fraction it has played, so the
    /// rest of the cycle goes faster or slower from now on.
    /// </summary>
    public Tweener SetDuration(float seconds)
    {
        if (IsNested) throw new InvalidOperationException("The duration of a tween inside a sequence is fixed.");
        float next = Sanitize(seconds);
        if (_duration > 0f) RescalePosition(next / _duration);
        _duration = next;
        return this;
    }

    protected sealed override void ApplyAt(int loop, float position)
    {
        float t = _duration > 0f ? position / _duration : 1f;
        if (loopType == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        Apply(EvaluateEase(t), loopType == LoopType.Incremental ? loop : 0);
    }

    /// <summary>Sets the values at eased progress <paramref name="eased"/> (exactly 0 or 1 at the ends),
    /// moved on by <paramref name="increments"/> whole changes for incremental loops.</summary>
    protected abstract void Apply(float eased, int increments);

    private static float Sanitize(float seconds) => float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
}
