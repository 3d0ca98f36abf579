namespace Fletch.Engine;

/// <summary>A tween of a value reached through a getter (read once, at the start) and a setter.</summary>
internal sealed class ValueTweener<T, TOps> : Tweener where TOps : ITweenOps<T>
{
    private Func<T> _getter;
    private Action<T> _setter;
    private T _end;
    private T _from = default!, _to = default!;

    public ValueTweener(Func<T> getter, Action<T> setter, T end, float duration) : base(duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        _end = end;
    }

    /// <summary>
    /// <paramref name="reuse"/> made again as a new tween with these arguments when it is a dead
    /// value tween of this kind that nothing drives any more; otherwise a new one. Only the caller
    /// that made <paramref name="reuse"/> may pass it: whoever else still holds it would see it come back.
    /// </summary>
    public static ValueTweener<T, TOps> Reuse(Tween? reuse, Func<T> getter, Action<T> setter, T end, float duration)
    {
        if (reuse is not ValueTweener<T, TOps> { Reusable: true } old) return new ValueTweener<T, TOps>(getter, setter, end, duration);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        old.ResetToNew(duration);
        old._getter = getter;
        old._setter = setter;
        old._end = end;
        old._from = old._to = default!;
        return old;
    }

    protected override void Begin()
    {
        _from = _getter();
        _to = relative ? TOps.Add(_from, _end) : _end;
    }

    protected override void Apply(float eased, int increments)
    {
        T a = _from, b = _to;
        if (increments != 0)
        {
            var step = TOps.Scale(TOps.Sub(b, a), increments);
            a = TOps.Add(a, step);
            b = TOps.Add(b, step);
        }
        _setter(TOps.Lerp(a, b, eased));
    }
}

public abstract partial class Tween
{
    /// <summary>
    /// Like <see cref="To(Func{float}, Action{float}, float, float)"/>, made again from
    /// <paramref name="reuse"/> (a value tween this caller made before) once that one is dead, so
    /// that a tween started over and over allocates nothing after its first run.
    /// </summary>
    public static Tweener To(Func<float> getter, Action<float> setter, float end, float duration, Tweener? reuse)
        => Make(ValueTweener<float, FloatOps>.Reuse(reuse, getter, setter, end, duration));
}
