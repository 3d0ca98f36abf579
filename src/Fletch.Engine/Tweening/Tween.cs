namespace Fletch.Engine;

/// <summary>
/// A running animation of some values over time: a single tween (<see cref="Tweener"/>) or a
/// <see cref="Sequence"/> of them. Tweens play as soon as they are made and are driven by the
/// <see cref="TweenSystem"/> in step 6 of the frame, after the timed sequences, on scaled game time
/// unless set to unscaled time.
/// <para>
/// Timeline: an optional delay, then <see cref="Loops"/> cycles of <see cref="Duration"/> seconds.
/// Start values are captured once, when the tween first starts after its delay; restart loops go
/// back to those values each cycle. A finished tween lands exactly on its end values, fires its
/// completion callback once and is killed. A tween whose target object is destroyed, or whose
/// scene is unloaded, stops silently without firing callbacks.
/// </para>
/// Settings are fluent extension methods (<see cref="TweenSettingsExtensions"/>); the static
/// members make and control tweens (<see cref="To(Func{float}, Action{float}, float, float)"/>,
/// <see cref="Sequence()"/>, <see cref="Kill(object, bool)"/>).
/// </summary>
public abstract partial class Tween
{
    /// <summary>Time within this much of a cycle's end counts as the end (frame times are float sums).</summary>
    internal const float EndTolerance = 1e-5f;

    internal TweenSystem? system;
    internal Scene? scene;
    internal Sequence? parent;

    internal float delay;
    internal int loops = 1;
    internal LoopType loopType = TweenSettings.DefaultLoopType;
    internal bool unscaled;
    internal object? target;
    internal Ease ease = TweenSettings.DefaultEase;
    internal Func<float, float>? customEase;
    internal bool relative;
    internal Action? onStart, onUpdate, onStepComplete, onComplete, onKill;

    // In a tween system's list (set when added, cleared when compacted out of it).
    internal bool listed;

    // Goes back to its system's spare tweens once it died (SetRecycle); `spare` while it waits there.
    internal bool recycle, spare;

    private bool _killed, _complete, _paused, _begun, _delayDone;
    private float _delayElapsed;
    private int _loop;
    private float _pos;

    /// <summary>Seconds of one cycle (for a sequence, the span of everything in it).</summary>
    public abstract float Duration { get; }

    /// <summary>Seconds before the first cycle starts.</summary>
    public float Delay => delay;

    /// <summary>Number of cycles; -1 loops without end.</summary>
    public int Loops => loops;

    public LoopType LoopType => loopType;

    public object? Target => target;

    public bool IsUnscaled => unscaled;

    /// <summary>Not yet finished or killed.</summary>
    public bool IsActive => !_killed;

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => !_killed && !_paused;

    /// <summary>Ran to its end (a tween killed without completing is not complete).</summary>
    public bool IsComplete => _complete;

    /// <summary>True once the delay is over and the start values were captured.</summary>
    public bool HasStarted => _begun;

    /// <summary>Cycles finished so far.</summary>
    public int CompletedLoops => _complete ? Math.Max(_loop + 1, 1) : _loop;

    /// <summary>Seconds played in the current cycle.</summary>
    public float Elapsed => _pos;

    /// <summary>Whether the tween lives inside a sequence (then the sequence drives it).</summary>
    public bool IsNested => parent is not null;

    /// <summary>Resumes a paused tween.</summary>
    public void Play() => _paused = false;

    /// <summary>Stops advancing until <see cref="Play"/>; values stay where they are.</summary>
    public void Pause() => _paused = true;

    /// <summary>
    /// Stops the tween for good. With <paramref name="complete"/> it first jumps to its end values
    /// and fires its completion callback; without, nothing more is called but <c>OnKill</c>.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (complete) Complete();
        if (_killed) return;
        MarkKilled();
        Fire(onKill);
    }

    /// <summary>
    /// Jumps to the end (of the last cycle, or of the current one when looping without end), fires
    /// the completion callback and kills the tween.
    /// </summary>
    public void Complete()
    {
        if (_killed || _complete) return;
        if (!EnsureBegun()) return;
        int count = EffectiveLoops;
        int last = count > 0 ? count - 1 : _loop;
        if (last != _loop)
        {
            // Play out the current cycle first, so the steps of a sequence finish in order.
            ApplyAt(_loop, Duration);
            _loop = last;
            StartLoop(last);
            if (_killed) return;
        }
        Finish();
        // A nested tween is not killed by finishing; completing it by hand takes it out of its sequence.
        if (!_killed)
        {
            MarkKilled();
            Fire(onKill);
        }
    }

    // ---- timeline ----

    /// <summary>Loops as the timeline uses them: a nested tween never loops without end.</summary>
    private int EffectiveLoops => loops < 0 ? (parent is null ? -1 : 1) : Math.Max(loops, 1);

    /// <summary>The whole span of a nested tween: delay plus its cycles.</summary>
    internal float Span => delay + Duration * Math.Max(EffectiveLoops, 1);

    internal bool Killed => _killed;

    internal bool Paused => _paused;

    /// <summary>Settings that shape the timeline can no longer change once a tween was updated.</summary>
    internal bool Locked => _begun || _delayElapsed > 0f;

    /// <summary>The target object (or the tweened object itself) was destroyed.</summary>
    /// <summary>Starts loading the tween's fields for a pass that will advance it shortly.</summary>
    internal void PrefetchFields() => Prefetch.Bytes(ref System.Runtime.CompilerServices.Unsafe.As<TweenSystem?, byte>(ref system), 192);

    internal virtual bool IsTargetGone => target is EngineObject eo && eo.IsDestroyed;

    /// <summary>
    /// A dead tween that no system drives and no sequence holds: the one who made it may hand it
    /// back to be made again (see the <c>reuse</c> overloads of <see cref="TransformTweenExtensions"/>).
    /// </summary>
    internal bool Reusable => _killed && !listed && parent is null && !spare;

    /// <summary>Back to the state of a tween just constructed: default settings, no callbacks, not started.</summary>
    private protected void ResetToNew()
    {
        system = null;
        scene = null;
        parent = null;
        recycle = spare = false;
        delay = 0f;
        loops = 1;
        loopType = TweenSettings.DefaultLoopType;
        unscaled = false;
        target = null;
        ease = TweenSettings.DefaultEase;
        customEase = null;
        relative = false;
        onStart = onUpdate = onStepComplete = onComplete = onKill = null;
        _killed = _complete = _paused = _begun = _delayDone = false;
        _delayElapsed = 0f;
        _loop = 0;
        _pos = 0f;
    }

    /// <summary>Kills without any callback: the target is gone or its scene unloaded.</summary>
    internal void KillSilently()
    {
        if (!_killed) MarkKilled();
    }

    private void MarkKilled()
    {
        _killed = true;
        OnKilled();
    }

    /// <summary>Called once when the tween dies, however it died.</summary>
    private protected virtual void OnKilled() { }

    /// <summary>Advances by <paramref name="dt"/> seconds of the tween's own clock.</summary>
    internal void Advance(float dt)
    {
        if (_killed || _complete) return;
        if (!_delayDone)
        {
            _delayElapsed += dt;
            if (_delayElapsed < delay) return;
            dt = _delayElapsed - delay;
            _delayDone = true;
            if (!EnsureBegun()) return;
        }

        float dur = Duration;
        int count = EffectiveLoops;
        _pos += dt;
        // One update may cross several cycles of a short tween; a zero-length endless tween
        // completes one cycle per update.
        for (int guard = 0; ; guard++)
        {
            if (dur > 0f && _pos < dur - EndTolerance) break;
            if (count > 0 && _loop >= count - 1) { Finish(); return; }
            ApplyAt(_loop, dur);
            Fire(onStepComplete);
            if (_killed) return;
            _pos = dur > 0f ? MathF.Max(_pos - dur, 0f) : 0f;
            _loop++;
            StartLoop(_loop);
            if (_killed) return;
            if (dur <= 0f) break;
            if (guard >= 10_000) { _pos %= dur; break; }
        }
        ApplyAt(_loop, _pos);
        Fire(onUpdate);
    }

    /// <summary>Moves a nested tween to <paramref name="time"/> seconds into its span (delay included).</summary>
    internal void GotoNested(float time)
    {
        if (_killed) return;
        float current = NestedTime;
        if (time >= current)
        {
            if (time > current && !_complete) Advance(time - current);
            return;
        }
        // Going backward (a sequence playing back or rewinding): set the values without callbacks.
        _complete = false;
        float dur = Duration;
        if (time < delay || !_begun)
        {
            _delayDone = false;
            _delayElapsed = MathF.Max(time, 0f);
            _loop = 0;
            _pos = 0f;
            if (_begun) ApplyAt(0, 0f);
            return;
        }
        float local = time - delay;
        int count = EffectiveLoops;
        int loop = dur > 0f ? (int)(local / dur) : 0;
        if (loop > count - 1) loop = count - 1;
        _delayDone = true;
        _delayElapsed = delay;
        _loop = loop;
        _pos = Math.Clamp(local - loop * dur, 0f, dur);
        ApplyAt(_loop, _pos);
    }

    /// <summary>Back to before the start (for a restarting sequence): start values, no callbacks.</summary>
    internal void RewindNested()
    {
        if (_killed) return;
        if (_begun) ApplyAt(0, 0f);
        _complete = false;
        _delayDone = false;
        _delayElapsed = 0f;
        _loop = 0;
        _pos = 0f;
    }

    private float NestedTime
    {
        get
        {
            if (_complete) return Span;
            if (!_delayDone) return _delayElapsed;
            return delay + _loop * Duration + _pos;
        }
    }

    private bool EnsureBegun()
    {
        _delayDone = true;
        _delayElapsed = MathF.Max(_delayElapsed, delay);
        if (_begun) return true;
        _begun = true;
        Begin();
        Fire(onStart);
        return !_killed;
    }

    private void Finish()
    {
        _pos = Duration;
        ApplyAt(_loop, _pos);
        _complete = true;
        Fire(onUpdate);
        Fire(onStepComplete);
        Fire(onComplete);
        // Inside a sequence the tween stays alive: the sequence rewinds it when it loops.
        if (parent is null && !_killed)
        {
            MarkKilled();
            Fire(onKill);
        }
    }

    /// <summary>Keeps the played fraction of the current cycle when its length changes.</summary>
    private protected void RescalePosition(float factor)
    {
        if (float.IsFinite(factor)) _pos *= factor;
    }

    /// <summary>Captures start values; called once, when the tween first starts.</summary>
    protected abstract void Begin();

    /// <summary>Sets the tweened values for cycle <paramref name="loop"/> at <paramref name="position"/> seconds into it.</summary>
    protected abstract void ApplyAt(int loop, float position);

    /// <summary>Called when cycle <paramref name="loop"/> (1 or more) begins.</summary>
    protected virtual void StartLoop(int loop) { }

    /// <summary>The ease of this tween at progress <paramref name="t"/>, exactly 0 and 1 at the ends.</summary>
    protected float EvaluateEase(float t)
    {
        if (!(t > 0f)) return 0f;
        if (t >= 1f) return 1f;
        if (customEase is null) return Easing.Evaluate(ease, t);
        return customEase(t);
    }

    /// <summary>Runs a callback; an exception is logged and the tween goes on.</summary>
    internal void Fire(Action? callback)
    {
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Error($"Tween callback failed ({Describe()}): {e}");
        }
    }

    internal string Describe() => target is null ? GetType().Name : $"{GetType().Name} on {target}";
}
