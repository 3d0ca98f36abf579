namespace Fletch.Engine;

/// <summary>Reports an exception out of a component's hook, naming the object by its path in the scene.</summary>
internal static class HookFaults
{
    /// <summary>"Levels/Level_1/Stickman: StickmanController.Awake failed: ..." (a hook, a timed sequence or a delayed call).</summary>
    public static void Report(Component c, string hook, Exception e) =>
        Log.Error($"{PathOf(c)}: {c.GetType().Name}{(hook.Contains(' ') ? " " : ".")}{hook} failed: {e}");

    public static string PathOf(Component c) => c.IsAttached ? SceneLoad.HierarchyPath(c.GameObject) : c.Name;

    /// <summary>
    /// Runs a hook that may throw: a throw is reported, and true returned. Content that cannot be
    /// loaded (a <see cref="SceneLoadException"/>, as from a file included on demand) is no fault
    /// of the component: it goes on to the host, as a scene that does not load does.
    /// </summary>
    public static bool Run(Behaviour b, string hook, Action<Behaviour> call)
    {
        try
        {
            call(b);
            return false;
        }
        catch (Exception e) when (e is not SceneLoadException)
        {
            Report(b, hook, e);
            return true;
        }
    }
}
