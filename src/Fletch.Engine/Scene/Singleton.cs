namespace Fletch.Engine;

/// <summary>
/// The managers' "first one created wins" rule, and where their instance lives: each world has
/// its own (<see cref="Slot{T}"/>), so managers of worlds on two threads never see each other.
/// A manager declares <c>public static ref X? Instance => ref Singleton.Slot&lt;X&gt;();</c> and
/// claims it in <c>Awake</c>; game code reads and tests <c>X.Instance</c> as a plain field.
/// A slot that points at a destroyed object (left over from an unloaded scene) counts as empty,
/// so the manager of a reloaded scene registers itself.
/// </summary>
public static class Singleton
{
    /// <summary>The current world's instance slot for <typeparamref name="T"/>.</summary>
    public static ref T? Slot<T>() where T : EngineObject => ref WorldLocal<Holder<T>>.Value.Instance;

    /// <returns>True when <paramref name="candidate"/> became the instance.</returns>
    public static bool Claim<T>(ref T? instance, T candidate) where T : EngineObject
    {
        if (EngineObject.Exists(instance)) return false;
        instance = candidate;
        return true;
    }

    private sealed class Holder<T> where T : EngineObject
    {
        public T? Instance;
    }
}
