namespace Fletch.Engine;

/// <summary>
/// A tween of a value read once, at the start, and written on every update. The kinds below say
/// how the value is reached: through delegates, or straight on a UI element (which makes only the tween).
/// </summary>
internal abstract class ValueTweenerBase<T, TOps> : Tweener where TOps : ITweenOps<T>
{
    private T _end;
    private T _from = default!, _to = default!;

    protected ValueTweenerBase(T end, float duration) : base(duration) => _end = end;

    /// <summary>Back to a new tween towards <paramref name="end"/>, for reuse of a dead one.</summary>
    private protected void Renew(T end, float duration)
    {
        ResetToNew(duration);
        _end = end;
        _from = _to = default!;
    }

    protected abstract T Read();

    protected abstract void Write(T value);

    protected sealed override void Begin()
    {
        _from = Read();
        _to = relative ? TOps.Add(_from, _end) : _end;
    }

    protected sealed override void Apply(float eased, int increments)
    {
        T a = _from, b = _to;
        if (increments != 0)
        {
            var step = TOps.Scale(TOps.Sub(b, a), increments);
            a = TOps.Add(a, step);
            b = TOps.Add(b, step);
        }
        Write(TOps.Lerp(a, b, eased));
    }
}

/// <summary>A tween of a value reached through a getter (read once, at the start) and a setter.</summary>
internal sealed class ValueTweener<T, TOps> : ValueTweenerBase<T, TOps> where TOps : ITweenOps<T>
{
    private Func<T> _getter;
    private Action<T> _setter;

    public ValueTweener(Func<T> getter, Action<T> setter, T end, float duration) : base(end, duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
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
        old.Renew(end, duration);
        old._getter = getter;
        old._setter = setter;
        return old;
    }

    protected override T Read() => _getter();

    protected override void Write(T value) => _setter(value);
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
