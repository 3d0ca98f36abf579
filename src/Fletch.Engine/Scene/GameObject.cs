using System.Numerics;

namespace Fletch.Engine;

/// <summary>
/// A node of the scene: a name, tag, layer, active flag, a transform and components.
/// An object created while a world runs belongs to that world's scene; an object made
/// with <see cref="CreateDetached"/> belongs to no scene (a template), and never gets hooks.
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    private bool _activeSelf = true;
    private string _tag = Tags.Untagged;

    /// <summary>The scene the object lives in; null for a template.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>The short id the object has in its scene file, if it came from one.</summary>
    public string? SceneId { get; set; }

    /// <summary>The template file this object was created from, if any (kept for saving).</summary>
    public string? TemplatePath { get; set; }

    public Transform Transform { get; }

    public int Layer { get => _layer; set { _layer = value; Transform.LayerChanged(); } }
    private int _layer;

    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? Tags.Untagged : value;
    }

    public GameObject(string name = "GameObject") : this(name, World.Current?.SceneForNewObjects) { }

    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    private GameObject(string name, Scene? scene)
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        Scene = scene;
        scene?.AddRoot(this);
    }

    /// <summary>Creates an object that belongs to no scene: a template or an object under construction.</summary>
    public static GameObject CreateDetached(string name) => new(name, (Scene?)null);

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its parents.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return true;
        }
    }

    public bool CompareTag(string tag) => _tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool before = ActiveInHierarchy;
        _activeSelf = value;
        Scene?.HierarchyChanged();
        bool after = ActiveInHierarchy;
        if (before != after) Lifecycle.HierarchyActiveChanged(this, after);
    }

    /// <summary>Moves this object and its descendants into another scene (or out of any).</summary>
    internal void MoveToScene(Scene? scene)
    {
        Scene?.HierarchyChanged();
        Scene = scene;
        scene?.HierarchyChanged();
        foreach (var c in Transform.children) c.GameObject.MoveToScene(scene);
    }

    internal void SetActiveSilently(bool value)
    {
        _activeSelf = value;
        Scene?.HierarchyChanged();
    }

    // ---- components ----

    public IReadOnlyList<Component> Components => components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not a component type that can be added.", nameof(type));
        AddRequired(type);
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds, before <paramref name="type"/>, each component it requires that the object lacks (their own requirements first).</summary>
    private void AddRequired(Type type, List<Type>? chain = null)
    {
        var required = RequireComponentAttribute.RequiredBy(type);
        if (required.Count == 0) return;
        chain ??= new List<Type>();
        chain.Add(type);
        foreach (var r in required)
        {
            if (chain.Contains(r))
                throw new ArgumentException($"{string.Join(" -> ", chain.Select(t => t.Name))} -> {r.Name}: components cannot require each other in a circle.", nameof(type));
            if (GetComponent(r) is not null) continue;
            if (!typeof(Component).IsAssignableFrom(r) || r.IsAbstract)
                throw new ArgumentException($"{type.Name} requires {r.Name}, which is not a component type that can be added.", nameof(type));
            AddRequired(r, chain);
            AttachComponent((Component)Activator.CreateInstance(r)!);
        }
        chain.RemoveAt(chain.Count - 1);
    }

    /// <summary>Adds an already built component (used by loaders and copies).</summary>
    internal void AttachComponent(Component c, bool runHooks = true)
    {
        c.Attach(this);
        components.Add(c);
        Scene?.HierarchyChanged();
        if (runHooks) Lifecycle.ComponentAdded(c);
    }

    internal void DetachComponent(Component c)
    {
        components.Remove(c);
        Scene?.HierarchyChanged();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        return FindInChildren<T>(this, includeInactive);
    }

    private static T? FindInChildren<T>(GameObject go, bool includeInactive) where T : class
    {
        if (!includeInactive && !go._activeSelf) return null;
        var found = go.GetComponent<T>();
        if (found is not null) return found;
        foreach (var child in go.Transform.children)
        {
            var r = FindInChildren<T>(child.GameObject, includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    /// <summary>Components on this object and its descendants, in pre-order.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        if (includeInactive || ActiveInHierarchy) CollectInChildren(this, includeInactive, list);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with what <see cref="GetComponentsInChildren{T}(bool)"/>
    /// returns, so that a caller that keeps the list allocates nothing.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        if (includeInactive || ActiveInHierarchy) CollectInChildren(this, includeInactive, results);
    }

    private static void CollectInChildren<T>(GameObject go, bool includeInactive, List<T> into) where T : class
    {
        if (!includeInactive && !go._activeSelf) return;
        foreach (var c in go.components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var child in go.Transform.children)
            CollectInChildren(child.GameObject, includeInactive, into);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            list.AddRange(t.GameObject.GetComponents<T>());
        }
        return list.ToArray();
    }

    /// <summary>Calls a method by name, with no argument or one, on every component that has it.</summary>
    public void SendMessage(string methodName, object? argument = null)
    {
        foreach (var c in components.ToArray())
        {
            if (c.IsDestroyed) continue;
            var m = MethodCache.Find(c.GetType(), methodName, argument);
            if (m is null) continue;
            m.Invoke(c, m.GetParameters().Length == 0 ? null : new[] { argument });
        }
    }

    internal override void DestroyNow() => Lifecycle.DestroyObjectNow(this);

    /// <summary>Finds an active object of the active scene by name, or by a path such as "Levels/Level_3".</summary>
    public static GameObject? Find(string nameOrPath) => World.Current?.Scene.Find(nameOrPath);

    /// <summary>All active objects of the active scene with this tag, in scene order.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => World.Current?.Scene.FindWithTag(tag) ?? [];
}
