namespace Fletch.Engine;

/// <summary>
/// A timeline of tweens, intervals and callbacks; itself a tween (delay, loops, ease, callbacks,
/// kill). Build it before its first update: <see cref="Append"/> places a tween at the current end,
/// <see cref="Join"/> at the start of the last thing added, <see cref="Insert"/> at a given time.
/// <para>
/// Each nested tween captures its start values when the sequence reaches it, so a step that
/// follows another starts where that one ended. Restart loops rewind every step to its captured
/// start (last step first) and play again; incremental loops act as restart for a sequence.
/// Callbacks fire when the timeline passes them going forward. The sequence's own ease remaps
/// its timeline and is linear unless set. Killing a nested tween (or destroying its target)
/// takes it out; the rest of the sequence goes on.
/// </para>
/// </summary>
public sealed class Sequence : Tween
{
    private sealed class Entry
    {
        public float Start;
        public float Span;
        public Tween? Tween;
        public Action? Callback;
        public bool Fired;
    }

    private readonly List<Entry> _entries = new();
    private readonly Stack<Entry> _spareEntries = new(4);
    private float _duration;
    private float _lastStart;
    private float _playhead;

    internal Sequence() => ease = Ease.Linear;

    public override float Duration => _duration;

    /// <summary>Adds <paramref name="tween"/> at the end of the sequence so far.</summary>
    public Sequence Append(Tween tween) => Add(_duration, tween);

    /// <summary>Adds <paramref name="tween"/> at the start time of the last tween, interval or callback added.</summary>
    public Sequence Join(Tween tween) => Add(_lastStart, tween);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="time"/> seconds into the sequence.</summary>
    public Sequence Insert(float time, Tween tween) => Add(ValidTime(time), tween);

    public Sequence AppendInterval(float seconds)
    {
        RequireOpen();
        _lastStart = _duration;
        _duration += ValidTime(seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => AddCallback(_duration, callback);

    public Sequence InsertCallback(float time, Action callback) => AddCallback(ValidTime(time), callback);

    private Sequence Add(float start, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        RequireOpen();
        if (tween.Killed) throw new InvalidOperationException("A killed tween cannot be added to a sequence.");
        if (tween.IsNested) throw new InvalidOperationException("The tween is already in a sequence.");
        if (tween.Locked) throw new InvalidOperationException("A tween that has started cannot be added to a sequence.");
        for (Tween? s = this; s is not null; s = s.parent)
            if (ReferenceEquals(s, tween)) throw new InvalidOperationException("A sequence cannot contain itself.");
        if (tween.loops < 0) Log.Warning($"A tween looping without end plays once inside a sequence ({tween.Describe()}).");
        tween.parent = this;
        var entry = NewEntry();
        entry.Start = start;
        entry.Tween = tween;
        entry.Span = tween.Span;
        Insert(entry);
        _lastStart = start;
        _duration = MathF.Max(_duration, start + entry.Span);
        return this;
    }

    private Sequence AddCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        RequireOpen();
        var entry = NewEntry();
        entry.Start = time;
        entry.Callback = callback;
        Insert(entry);
        _lastStart = time;
        _duration = MathF.Max(_duration, time);
        return this;
    }

    private Entry NewEntry() => _spareEntries.TryPop(out var e) ? e : new Entry();

    /// <summary>A dead sequence, for a tween system's spares.</summary>
    internal static Sequence Spare()
    {
        var s = new Sequence();
        s.KillSilently();
        return s;
    }

    /// <summary>Back to a new, empty sequence (from the spares); its entries are kept for the next steps.</summary>
    internal Sequence Renew()
    {
        ResetToNew();
        ease = Ease.Linear;
        foreach (var e in _entries) Clear(e);
        _entries.Clear();
        _duration = _lastStart = _playhead = 0f;
        return this;
    }

    /// <summary>
    /// The steps of a dead sequence leave it: each is free again (recycled steps become spare
    /// now, or when the system compacts them out of its list, where a step made this frame still is).
    /// </summary>
    internal void ReleaseSteps(TweenSystem system)
    {
        foreach (var e in _entries)
        {
            if (e.Tween is { } t && ReferenceEquals(t.parent, this))
            {
                t.parent = null;
                if (t.recycle && t.Killed && !t.listed) system.Recycle(t);
            }
            Clear(e);
        }
        _entries.Clear();
    }

    private void Clear(Entry e)
    {
        e.Tween = null;
        e.Callback = null;
        e.Fired = false;
        e.Start = e.Span = 0f;
        _spareEntries.Push(e);
    }

    /// <summary>Keeps entries ordered by start time; equal starts stay in the order they were added.</summary>
    private void Insert(Entry entry)
    {
        int i = _entries.Count;
        while (i > 0 && _entries[i - 1].Start > entry.Start) i--;
        _entries.Insert(i, entry);
    }

    private void RequireOpen()
    {
        if (Killed) throw new InvalidOperationException("The sequence was killed.");
        if (Locked) throw new InvalidOperationException("A sequence cannot change once it has started.");
    }

    private static float ValidTime(float t) => float.IsFinite(t) && t > 0f ? t : 0f;

    // ---- playing ----

    protected override void Begin() { }

    protected override void ApplyAt(int loop, float position)
    {
        float p = position;
        if (loopType == LoopType.Yoyo && (loop & 1) == 1) p = _duration - p;
        if (_duration > 0f && (customEase is not null || ease != Ease.Linear))
            p = Math.Clamp(_duration * EvaluateEase(p / _duration), 0f, _duration);
        MoveTo(p);
    }

    protected override void StartLoop(int loop)
    {
        if (loopType == LoopType.Yoyo) return;
        // Last step first, so a property moved by several steps ends on the first step's start.
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Tween is { } t) t.RewindNested();
            else e.Fired = false;
        }
        _playhead = 0f;
    }

    private void MoveTo(float p)
    {
        if (p >= _playhead)
        {
            _playhead = p;
            for (int i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (p < e.Start) continue;
                if (e.Tween is { } t)
                {
                    if (!Drivable(t)) continue;
                    t.GotoNested(MathF.Min(p - e.Start, e.Span));
                }
                else if (!e.Fired)
                {
                    e.Fired = true;
                    Fire(e.Callback);
                }
                if (Killed) return;
            }
        }
        else
        {
            _playhead = p;
            for (int i = _entries.Count - 1; i >= 0; i--)
            {
                var e = _entries[i];
                if (e.Tween is { } t)
                {
                    if (Drivable(t) && t.HasStarted) t.GotoNested(Math.Clamp(p - e.Start, 0f, e.Span));
                }
                else if (p < e.Start) e.Fired = false;
            }
        }
    }

    private static bool Drivable(Tween t)
    {
        if (t.Killed) return false;
        if (!t.IsTargetGone) return true;
        t.KillSilently();
        return false;
    }

    /// <summary>The steps die with their sequence (silently: the sequence had its say).</summary>
    private protected override void OnKilled()
    {
        foreach (var e in _entries) e.Tween?.KillSilently();
    }

    // ---- control by target ----

    internal int KillNested(object target, bool complete)
    {
        int n = 0;
        foreach (var e in _entries)
        {
            if (e.Tween is not { } t || t.Killed) continue;
            if (ReferenceEquals(t.target, target)) { t.Kill(complete); n++; }
            else if (t is Sequence s) n += s.KillNested(target, complete);
        }
        return n;
    }

    internal bool HasNested(object target)
    {
        foreach (var e in _entries)
        {
            if (e.Tween is not { } t || t.Killed) continue;
            if (ReferenceEquals(t.target, target)) return true;
            if (t is Sequence s && s.HasNested(target)) return true;
        }
        return false;
    }
}
