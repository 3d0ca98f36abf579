namespace Fletch.Engine;

/// <summary>
/// The managers' "first one created wins" rule. A field that points at a destroyed
/// object (left over from an unloaded scene) counts as empty, so the manager of a
/// reloaded scene registers itself.
/// </summary>
public static class Singleton
{
    /// <returns>True when <paramref name="candidate"/> became the instance.</returns>
    public static bool Claim<T>(ref T? instance, T candidate) where T : EngineObject
    {
        if (EngineObject.Exists(instance)) return false;
        instance = candidate;
        return true;
    }
}
