namespace Fletch.Engine;

/// <summary>The objects of one loaded scene, roots in order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    public Scene(string name, string? path = null)
    {
        Name = name;
        Path = path;
    }

    public string Name { get; }

    /// <summary>The file the scene came from, if any.</summary>
    public string? Path { get; }

    /// <summary>False while the scene is being built: its objects get no hooks until it goes live.</summary>
    public bool IsLive { get; internal set; }

    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>
    /// Bumped whenever what the scene's tree holds may have changed: an object added, removed,
    /// moved to another parent or place among its siblings, (de)activated, or a component added
    /// or removed. Poses and component fields do not bump it. Lets a reader that walks the tree
    /// every frame (the render snapshot) keep what it found until the tree changes.
    /// </summary>
    internal int HierarchyVersion { get; private set; }

    internal void HierarchyChanged() => HierarchyVersion++;

    internal void AddRoot(GameObject go)
    {
        HierarchyVersion++;
        if (!_roots.Contains(go)) _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        HierarchyVersion++;
        _roots.Remove(go);
    }

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        HierarchyVersion++;
        if (!_roots.Remove(go)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    /// <summary>Every object of the scene in pre-order (roots in order, children in order).</summary>
    public IEnumerable<GameObject> AllObjects(bool includeInactive = true)
    {
        var stack = new Stack<GameObject>();
        for (int i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i]);
        while (stack.Count > 0)
        {
            var go = stack.Pop();
            if (go.IsDestroyed || (!includeInactive && !go.ActiveSelf)) continue;
            yield return go;
            var ch = go.Transform.children;
            for (int i = ch.Count - 1; i >= 0; i--) stack.Push(ch[i].GameObject);
        }
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : Component
    {
        foreach (var go in AllObjects(includeInactive))
            if (go.GetComponent<T>() is { } c) return c;
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : Component
    {
        var list = new List<T>();
        foreach (var go in AllObjects(includeInactive))
            foreach (var c in go.components)
                if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>An active object by name, or by a path of names from a root ("Levels/Level_3").</summary>
    public GameObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var parts = nameOrPath.Split('/', 2);
            foreach (var root in _roots)
                if (root.Name == parts[0] && root.ActiveSelf)
                    if (root.Transform.Find(parts[1]) is { } t && t.GameObject.ActiveInHierarchy) return t.GameObject;
            return null;
        }
        foreach (var go in AllObjects(includeInactive: false))
            if (go.Name == nameOrPath) return go;
        return null;
    }

    public GameObject[] FindWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in AllObjects(includeInactive: false))
            if (go.CompareTag(tag)) list.Add(go);
        return list.ToArray();
    }

    /// <summary>Destroys every object of the scene at once (unload).</summary>
    internal void DestroyAll()
    {
        foreach (var root in _roots.ToArray()) EngineObject.DestroyImmediate(root);
        _roots.Clear();
        HierarchyVersion++;
        IsLive = false;
    }
}
