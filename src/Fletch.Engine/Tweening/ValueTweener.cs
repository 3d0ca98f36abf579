namespace Fletch.Engine;

/// <summary>A tween of a value reached through a getter (read once, at the start) and a setter.</summary>
internal sealed class ValueTweener<T, TOps> : Tweener where TOps : ITweenOps<T>
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly T _end;
    private T _from = default!, _to = default!;

    public ValueTweener(Func<T> getter, Action<T> setter, T end, float duration) : base(duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        _end = end;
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
