using System.Collections;

namespace Fletch.Engine;

/// <summary>
/// Resumes timed sequences at their points of the frame: after the per-frame hooks, first the
/// ones waiting for the next frame, then those whose waits have ended; right after each physics
/// step, the ones waiting for it. A sequence runs to its first yield as soon as it is started,
/// and a nested enumerator runs at once, its parent resuming in the same step when it ends.
/// </summary>
internal sealed class CoroutineScheduler
{
    private readonly List<Coroutine> _running = new();
    private bool _hasDone;
    // Handles and owners' sequence lists made at load (Reserve), taken by the sequences started
    // later; neither goes back, since a caller may keep a handle after its sequence ended.
    private readonly Stack<Coroutine> _spareHandles = new();
    private readonly Stack<List<Coroutine>> _spareLists = new();
    // The lists of enumerators a nesting sequence keeps; only the scheduler sees them, so each
    // comes back when its sequence ends.
    private readonly Stack<List<IEnumerator>> _spareNests = new();

    public int Count => _running.Count;

    public int SpareCount => _spareHandles.Count;

    public void Reserve(int count)
    {
        if (count > _spareHandles.Count) _spareHandles.EnsureCapacity(count);
        while (_spareHandles.Count < count) _spareHandles.Push(new Coroutine());
        // An owner needs a list for its first sequence only; a quarter as many serves the usual mix.
        int lists = (count + 3) / 4;
        if (lists > _spareLists.Count) _spareLists.EnsureCapacity(lists);
        while (_spareLists.Count < lists) _spareLists.Push(new List<Coroutine>(2));
        // Room for every reserved sequence's list to come back.
        _spareNests.EnsureCapacity(count + lists);
        while (_spareNests.Count < lists) _spareNests.Push(new List<IEnumerator>(2));
        if (_running.Capacity < _running.Count + count) _running.Capacity = _running.Count + count;
    }

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        Coroutine co;
        if (_spareHandles.TryPop(out var spare)) { co = spare; co.Bind(owner, routine); }
        else co = new Coroutine(owner, routine);
        if (!owner.IsAttached || !owner.GameObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            Log.Warning($"Timed sequence not started: '{owner.Name}' is inactive or destroyed.");
            co.wait = WaitKind.Done;
            return co;
        }
        (owner.coroutines ??= _spareLists.TryPop(out var list) ? list : new List<Coroutine>(2)).Add(co);
        _running.Add(co);
        // A sequence started this frame waits at least until the next one, wherever it was started.
        co.lastFrame = Time.FrameCount;
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        if (co.wait == WaitKind.Done) return;
        Finish(co);
    }

    public void StopAll(Behaviour owner)
    {
        if (owner.coroutines is not { Count: > 0 } list) return;
        // From the end: each one finished takes itself out of the list.
        for (int i = list.Count - 1; i >= 0; i--)
            if (i < list.Count) Finish(list[i]);
        list.Clear();
    }

    public void Clear()
    {
        foreach (var co in _running) co.wait = WaitKind.Done;
        _running.Clear();
        _hasDone = false;
    }

    /// <summary>Step 5 of the frame.</summary>
    public void ResumeFrame()
    {
        int frame = Time.FrameCount;
        int end = _running.Count;
        for (int i = 0; i < end; i++)
        {
            var co = _running[i];
            if (co.wait == WaitKind.NextFrame && co.lastFrame != frame) Resume(co, frame);
        }
        end = _running.Count;
        for (int i = 0; i < end; i++)
        {
            var co = _running[i];
            if (co.lastFrame != frame && IsDue(co)) Resume(co, frame);
        }
        Compact();
    }

    /// <summary>Right after a physics step.</summary>
    public void ResumeFixed()
    {
        int end = _running.Count;
        for (int i = 0; i < end; i++)
        {
            var co = _running[i];
            if (co.wait == WaitKind.FixedStep) Resume(co, co.lastFrame);
        }
        Compact();
    }

    private static bool IsDue(Coroutine co) => co.wait switch
    {
        WaitKind.ScaledTime => Time.GameTime >= co.wakeTime,
        WaitKind.RealTime => Time.RealtimeSinceStartup >= co.wakeTime,
        WaitKind.Condition => co.condition!() == co.conditionWanted,
        WaitKind.OtherCoroutine => co.waitingOn!.wait == WaitKind.Done,
        _ => false,
    };

    private void Resume(Coroutine co, int frame)
    {
        co.lastFrame = frame;
        Advance(co);
    }

    private void Advance(Coroutine co)
    {
        while (co.wait != WaitKind.Done)
        {
            var top = co.top!;
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                HookFaults.Report(co.Owner, "timed sequence", e);
                Finish(co);
                return;
            }
            if (co.wait == WaitKind.Done) return; // stopped from inside its own step
            if (!more)
            {
                if (!co.Pop()) { Finish(co); return; }
                continue;
            }
            if (Park(co, top.Current)) return;
        }
    }

    /// <returns>True when the sequence now waits; false when it should go on at once.</returns>
    private bool Park(Coroutine co, object? yielded)
    {
        switch (yielded)
        {
            case null:
                co.wait = WaitKind.NextFrame;
                return true;
            case WaitForSeconds w:
                co.wait = WaitKind.ScaledTime;
                co.wakeTime = Time.GameTime + w.Seconds;
                return true;
            case WaitForSecondsRealtime r:
                co.wait = WaitKind.RealTime;
                co.wakeTime = Time.RealtimeSinceStartup + r.Seconds;
                return true;
            case WaitForFixedUpdate:
                co.wait = WaitKind.FixedStep;
                return true;
            case WaitUntil u:
                co.wait = WaitKind.Condition;
                co.condition = u.Condition;
                co.conditionWanted = true;
                return true;
            case WaitWhile ww:
                co.wait = WaitKind.Condition;
                co.condition = ww.Condition;
                co.conditionWanted = false;
                return true;
            case Coroutine other:
                if (other.wait == WaitKind.Done) return false;
                co.wait = WaitKind.OtherCoroutine;
                co.waitingOn = other;
                return true;
            case IEnumerator nested:
                if (co.below is null && _spareNests.TryPop(out var nest)) co.below = nest;
                co.Push(nested);
                return false;
            default:
                co.wait = WaitKind.NextFrame;
                return true;
        }
    }

    private void Finish(Coroutine co)
    {
        co.wait = WaitKind.Done;
        co.ClearStack();
        if (co.below is { } below)
        {
            _spareNests.Push(below);
            co.below = null;
        }
        co.condition = null;
        co.waitingOn = null;
        co.Owner.coroutines?.Remove(co);
        _hasDone = true;
    }

    private void Compact()
    {
        if (!_hasDone) return;
        _running.RemoveAll(static c => c.wait == WaitKind.Done);
        _hasDone = false;
    }
}
