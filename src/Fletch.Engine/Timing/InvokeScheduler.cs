using System.Reflection;

namespace Fletch.Engine;

/// <summary>Delayed calls of a parameterless method by name, in scaled game time.</summary>
internal sealed class InvokeScheduler
{
    private sealed class Pending
    {
        public Behaviour Owner = null!;
        public string Name = "";
        public MethodInfo Method = null!;
        public float Due;
        public float Repeat;
        public bool Cancelled;
    }

    private readonly List<Pending> _pending = new();
    // Calls that ran or were cancelled, made again for the next ones: nothing outside holds them.
    private readonly Stack<Pending> _spare = new();

    public void Schedule(Behaviour owner, string name, float delay, float repeat)
    {
        var m = MethodCache.FindParameterless(owner.GetType(), name);
        if (m is null || m.GetParameters().Length != 0)
        {
            Log.Warning($"Delayed call '{name}' not found on {owner.GetType().Name} of '{owner.Name}'.");
            return;
        }
        var p = _spare.TryPop(out var old) ? old : new Pending();
        p.Owner = owner;
        p.Name = name;
        p.Method = m;
        p.Due = Time.GameTime + MathF.Max(0f, delay);
        p.Repeat = repeat;
        p.Cancelled = false;
        _pending.Add(p);
    }

    public void Cancel(Behaviour owner, string? name)
    {
        foreach (var p in _pending)
            if (ReferenceEquals(p.Owner, owner) && (name is null || p.Name == name)) p.Cancelled = true;
    }

    public bool IsPending(Behaviour owner, string? name)
    {
        foreach (var p in _pending)
            if (!p.Cancelled && ReferenceEquals(p.Owner, owner) && (name is null || p.Name == name)) return true;
        return false;
    }

    public void Clear()
    {
        foreach (var p in _pending) Forget(p);
        _pending.Clear();
    }

    private void Forget(Pending p)
    {
        p.Owner = null!;
        p.Method = null!;
        _spare.Push(p);
    }

    /// <summary>Runs the calls that are due, in the order they were scheduled.</summary>
    public void RunDue()
    {
        if (_pending.Count == 0) return;
        float now = Time.GameTime;
        int end = _pending.Count;
        for (int i = 0; i < end; i++)
        {
            var p = _pending[i];
            if (p.Cancelled || now < p.Due) continue;
            if (p.Repeat > 0f) p.Due += p.Repeat;
            else p.Cancelled = true;
            var owner = p.Owner;
            if (owner.IsDestroyed) { p.Cancelled = true; continue; }
            // The entry may be cleared and reused by what the call does; its report keeps what ran.
            string name = p.Name;
            try
            {
                p.Method.Invoke(owner, null);
            }
            catch (TargetInvocationException e)
            {
                HookFaults.Report(owner, $"delayed call '{name}'", e.InnerException ?? e);
            }
        }
        // In place, keeping the order; the calls taken out wait for reuse.
        int kept = 0;
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.Cancelled) Forget(p);
            else _pending[kept++] = p;
        }
        _pending.RemoveRange(kept, _pending.Count - kept);
    }
}
