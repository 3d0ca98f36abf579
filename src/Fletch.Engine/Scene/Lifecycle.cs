namespace Fletch.Engine;

/// <summary>
/// Runs the hooks of <see cref="Behaviour"/> in the order its class comment gives: creation on
/// first activation, enable/disable with the component's flag and its object's activity, and
/// destruction. Objects outside the running world's live scene (templates, a scene under
/// construction) get no hooks.
/// </summary>
internal static class Lifecycle
{
    private static World? LiveWorldOf(GameObject go)
    {
        var w = World.Current;
        if (w is null || go.Scene is null || !ReferenceEquals(w.Scene, go.Scene) || !go.Scene.IsLive) return null;
        return w;
    }

    private static bool Runs(World w, Behaviour b) => w.IsPlaying || HookMask.RunsInEditMode(b.GetType());

    public static void ComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        var w = LiveWorldOf(c.GameObject);
        if (w is null || !c.GameObject.ActiveInHierarchy || !Runs(w, b)) return;
        Wake(w, b);
    }

    /// <summary>Awake if needed, then OnEnable if enabled, for one behaviour on an active object.</summary>
    private static void Wake(World w, Behaviour b)
    {
        if (b.Failed) return;
        if (!b.awoken)
        {
            b.awoken = true;
            if (HookFaults.Run(b, "Awake", static x => x.Awake())) { MarkFailed(w, b); return; }
        }
        if (b.Enabled && !b.enabledCalled && !b.IsDestroyed && b.GameObject.ActiveInHierarchy)
            Enable(w, b);
    }

    private static void Enable(World w, Behaviour b)
    {
        b.enabledCalled = true;
        w.Register(b);
        if (HookFaults.Run(b, "OnEnable", static x => x.OnEnable())) MarkFailed(w, b);
    }

    private static void Disable(World w, Behaviour b)
    {
        b.enabledCalled = false;
        w.Unregister(b);
        HookFaults.Run(b, "OnDisable", static x => x.OnDisable());
    }

    /// <summary>
    /// Sets aside a behaviour whose Awake, OnEnable or Start threw: out of every hook list, its
    /// sequences and delayed calls stopped, and no hook of it runs again (not even OnDisable or
    /// OnDestroy, which would see it half made).
    /// </summary>
    internal static void MarkFailed(World w, Behaviour b)
    {
        b.Failed = true;
        b.enabledCalled = false;
        w.Unregister(b);
        w.Coroutines.StopAll(b);
        w.Invokes.Cancel(b, null);
    }

    public static void EnabledChanged(Behaviour b)
    {
        if (!b.IsAttached || !b.awoken || b.Failed) return;
        var w = LiveWorldOf(b.GameObject);
        if (w is null || !Runs(w, b)) return;
        if (b.Enabled && !b.enabledCalled && b.GameObject.ActiveInHierarchy) Enable(w, b);
        else if (!b.Enabled && b.enabledCalled) Disable(w, b);
    }

    /// <summary>Wakes every active object of a freshly loaded scene, roots in order, depth first.</summary>
    public static void ActivateScene(World w, Scene scene)
    {
        foreach (var root in scene.Roots.ToArray())
            if (root.ActiveSelf) WakeTree(w, root);
    }

    public static void HierarchyActiveChanged(GameObject go, bool active)
    {
        var w = LiveWorldOf(go);
        if (w is null) return;
        if (active) WakeTree(w, go);
        else SleepTree(w, go);
    }

    private static void WakeTree(World w, GameObject go)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var components = ScratchLists<Component>.Rent(go.components);
        foreach (var c in components)
            if (c is Behaviour b && !b.IsDestroyed && Runs(w, b) && go.ActiveInHierarchy) Wake(w, b);
        ScratchLists<Component>.Return(components);
        var children = ScratchLists<Transform>.Rent(go.Transform.children);
        foreach (var child in children)
            if (child.GameObject.ActiveSelf) WakeTree(w, child.GameObject);
        ScratchLists<Transform>.Return(children);
    }

    private static void SleepTree(World w, GameObject go)
    {
        var components = ScratchLists<Component>.Rent(go.components);
        foreach (var c in components)
        {
            if (c is not Behaviour b) continue;
            if (b.enabledCalled) Disable(w, b);
            w.Coroutines.StopAll(b);
        }
        ScratchLists<Component>.Return(components);
        var children = ScratchLists<Transform>.Rent(go.Transform.children);
        foreach (var child in children)
            if (child.GameObject.ActiveSelf) SleepTree(w, child.GameObject);
        ScratchLists<Transform>.Return(children);
    }

    public static void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Transform) throw new InvalidOperationException("A transform cannot be destroyed on its own; destroy its game object.");
        if (c is Behaviour b) Retire(World.Current, b);
        c.IsDestroyed = true;
        if (c.IsAttached) c.GameObject.DetachComponent(c);
    }

    public static void DestroyObjectNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        var w = World.Current;
        var all = ScratchLists<GameObject>.Rent();
        Collect(go, all);
        if (w is not null)
        {
            foreach (var o in all)
            {
                var components = ScratchLists<Component>.Rent(o.components);
                foreach (var c in components)
                    if (c is Behaviour b && b.enabledCalled) Disable(w, b);
                ScratchLists<Component>.Return(components);
            }
        }
        foreach (var o in all)
        {
            var components = ScratchLists<Component>.Rent(o.components);
            foreach (var c in components)
            {
                if (c is Behaviour b) Retire(w, b);
                else if (c is Transform t) t.destroyed = true;
                c.IsDestroyed = true;
            }
            ScratchLists<Component>.Return(components);
            o.IsDestroyed = true;
        }
        ScratchLists<GameObject>.Return(all);
        var parent = go.Transform.Parent;
        go.Scene?.HierarchyChanged();
        if (parent is not null) parent.children.Remove(go.Transform);
        else go.Scene?.RemoveRoot(go);
    }

    private static void Retire(World? w, Behaviour b)
    {
        if (w is not null)
        {
            if (b.enabledCalled) Disable(w, b);
            w.Unregister(b);
            w.Coroutines.StopAll(b);
            w.Invokes.Cancel(b, null);
        }
        if (b.awoken && !b.Failed)
        {
            b.awoken = false;
            HookFaults.Run(b, "OnDestroy", static x => x.OnDestroy());
        }
    }

    /// <summary>
    /// Takes an inactive tree back to the state of a copy never woken, for a pool to hand it out
    /// again: every behaviour retired as if destroyed (OnDestroy for those that got Awake), then
    /// ready for Awake, OnEnable and Start again. The objects themselves stay.
    /// </summary>
    internal static void RetireForReuse(GameObject go)
    {
        var w = World.Current;
        var components = ScratchLists<Component>.Rent(go.components);
        foreach (var c in components)
        {
            if (c is not Behaviour b || c.IsDestroyed) continue;
            Retire(w, b);
            b.awoken = false;
            b.started = false;
            b.Failed = false;
        }
        ScratchLists<Component>.Return(components);
        foreach (var child in go.Transform.children) RetireForReuse(child.GameObject);
    }

    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var child in go.Transform.children) Collect(child.GameObject, into);
    }
}
