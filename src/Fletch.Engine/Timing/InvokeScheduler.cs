using System.Reflection;

namespace Fletch.Engine;

/// <summary>Delayed calls of a parameterless method by name, in scaled game time.</summary>
internal sealed class InvokeScheduler
{
    private sealed class Pending
    {
        public required Behaviour Owner;
        public required string Name;
        public required MethodInfo Method;
        public float Due;
        public float Repeat;
        public bool Cancelled;
    }

    private readonly List<Pending> _pending = new();

    public void Schedule(Behaviour owner, string name, float delay, float repeat)
    {
        var m = MethodCache.FindParameterless(owner.GetType(), name);
        if (m is null || m.GetParameters().Length != 0)
        {
            Log.Warning($"Delayed call '{name}' not found on {owner.GetType().Name} of '{owner.Name}'.");
            return;
        }
        _pending.Add(new Pending { Owner = owner, Name = name, Method = m, Due = Time.GameTime + MathF.Max(0f, delay), Repeat = repeat });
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

    public void Clear() => _pending.Clear();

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
            if (p.Owner.IsDestroyed) { p.Cancelled = true; continue; }
            try
            {
                p.Method.Invoke(p.Owner, null);
            }
            catch (TargetInvocationException e)
            {
                HookFaults.Report(p.Owner, $"delayed call '{p.Name}'", e.InnerException ?? e);
            }
        }
        _pending.RemoveAll(static p => p.Cancelled);
    }
}
