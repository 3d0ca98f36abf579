namespace Fletch.Engine;

/// <summary>
/// Drives every tween of the world in step 6 of the frame, after the timed sequences and before
/// the animators. Tweens update in the order they were made; a tween made during this update (in
/// a callback) gets its first update in the next frame. Nested tweens are driven by their
/// sequence, not from here. Nothing here allocates per frame: dead tweens are compacted out of
/// one list in place.
/// </summary>
public sealed class TweenSystem : IWorldSystem
{
    private readonly World _world;
    private readonly List<Tween> _tweens = new(256);
    private readonly Stack<Sequence> _spareSequences = new();
    private readonly Stack<TransformTweener> _spareTransformTweens = new();

    public TweenSystem(World world) => _world = world;


    /// <summary>Top-level tweens that are still alive (playing or paused).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens)
                if (!t.Killed && t.parent is null) n++;
            return n;
        }
    }

    /// <summary>The tween system of the thread's running world.</summary>
    public static TweenSystem Current => (World.Current ?? throw new InvalidOperationException("Tweens need a running World.")).TweenSystem;

    internal T Add<T>(T tween) where T : Tween
    {
        tween.system = this;
        tween.scene = _world.SceneForNewObjects;
        tween.listed = true;
        _tweens.Add(tween);
        return tween;
    }

    public void Frame()
    {
        float scaled = Time.FrameDeltaTime;
        float unscaled = Time.UnscaledDeltaTime;
        // Tweens added during this pass (by callbacks) sit past `count` and wait for the next frame.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            // Hints only: a crowd's tweens and the transforms they move, asked for a little ahead.
            if (i + 3 < count) _tweens[i + 3].PrefetchFields();
            if (i + 1 < count && _tweens[i + 1].target is Transform ahead) ahead.PrefetchMove();
            var t = _tweens[i];
            if (t.Killed || t.parent is not null) continue;
            if (t.IsTargetGone) { t.KillSilently(); continue; }
            if (t.Paused) continue;
            try
            {
                t.Advance(t.unscaled ? unscaled : scaled);
            }
            catch (Exception e)
            {
                // A setter that throws (its object is gone) ends its tween, not the frame.
                Log.Error($"Tween stopped ({t.Describe()}): {e.Message}");
                t.KillSilently();
            }
        }
        Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (t.Killed || t.parent is not null)
            {
                t.listed = false;
                if (t.recycle && t.Killed && t.parent is null) Recycle(t);
                continue;
            }
            _tweens[w++] = t;
        }
        if (w < _tweens.Count) _tweens.RemoveRange(w, _tweens.Count - w);
    }

    // ---- spare tweens ----

    /// <summary>Spare sequences and transform tweens waiting to be made again.</summary>
    public (int Sequences, int TransformTweens) SpareCount => (_spareSequences.Count, _spareTransformTweens.Count);

    internal void Reserve(int sequences, int transformTweens)
    {
        while (_spareSequences.Count < sequences) Park(_spareSequences, Sequence.Spare());
        while (_spareTransformTweens.Count < transformTweens) Park(_spareTransformTweens, TransformTweener.Spare());
    }

    /// <summary>A new sequence, made from a spare one when there is one.</summary>
    internal Sequence NewSequence() => _spareSequences.TryPop(out var s) ? s.Renew() : new Sequence();

    /// <summary>A spare transform tween to make again, or null.</summary>
    internal TransformTweener? SpareTransformTween()
    {
        if (!_spareTransformTweens.TryPop(out var t)) return null;
        t.spare = false;
        return t;
    }

    /// <summary>A dead recycled tween out of the list (and the recycled steps of a sequence) becomes spare.</summary>
    internal void Recycle(Tween t)
    {
        switch (t)
        {
            case Sequence s:
                s.ReleaseSteps(this);
                Park(_spareSequences, s);
                break;
            case TransformTweener tt:
                Park(_spareTransformTweens, tt);
                break;
        }
    }

    private static void Park<T>(Stack<T> spares, T t) where T : Tween
    {
        t.spare = true;
        spares.Push(t);
    }

    // ---- control by target ----

    internal int Kill(object target, bool complete)
    {
        int n = 0, count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            // Hints only: a crowd's tweens and the transforms they move, asked for a little ahead.
            if (i + 3 < count) _tweens[i + 3].PrefetchFields();
            if (i + 1 < count && _tweens[i + 1].target is Transform ahead) ahead.PrefetchMove();
            var t = _tweens[i];
            if (t.Killed || t.parent is not null) continue;
            if (ReferenceEquals(t.target, target)) { t.Kill(complete); n++; }
            else if (t is Sequence s) n += s.KillNested(target, complete);
        }
        return n;
    }

    internal int KillAll(bool complete)
    {
        int n = 0, count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            // Hints only: a crowd's tweens and the transforms they move, asked for a little ahead.
            if (i + 3 < count) _tweens[i + 3].PrefetchFields();
            if (i + 1 < count && _tweens[i + 1].target is Transform ahead) ahead.PrefetchMove();
            var t = _tweens[i];
            if (t.Killed || t.parent is not null) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    internal int SetPaused(object target, bool paused)
    {
        int n = 0;
        foreach (var t in _tweens)
        {
            if (t.Killed || t.parent is not null || !ReferenceEquals(t.target, target)) continue;
            if (paused) t.Pause(); else t.Play();
            n++;
        }
        return n;
    }

    internal bool IsTweening(object target)
    {
        foreach (var t in _tweens)
        {
            if (t.Killed || t.parent is not null) continue;
            if (ReferenceEquals(t.target, target)) return true;
            if (t is Sequence s && s.HasNested(target)) return true;
        }
        return false;
    }

    // ---- scenes ----

    /// <summary>The tweens of the old scene stop without callbacks: their objects are about to go.</summary>
    public void SceneUnloading(Scene scene)
    {
        foreach (var t in _tweens)
            if (ReferenceEquals(t.scene, scene)) t.KillSilently();
    }

    /// <summary>Stragglers made while the old scene was torn down stop too; the default ease returns
    /// to the project's, for the new scene's <see cref="TweenDefaults"/> to change.</summary>
    public void SceneLoaded(Scene scene)
    {
        foreach (var t in _tweens)
            if (!ReferenceEquals(t.scene, scene)) t.KillSilently();
        Compact();
        TweenSettings.ResetToProjectDefaults();
    }
}
