/*
 * Ties a component to its owning game object and forwards lookups, tag access and messages there.
 * GameObject calls Attach before it lists the component or runs its hooks, so the shortcuts
 * already work in Awake. They go through the GameObject property and throw before that, while
 * Name, IsAttached and ToString read the field and work without an owner.
 */
namespace Fletch.Engine;

/// <summary>A part of a game object. Shortcuts reach the owner's transform, tag and components.</summary>
public abstract class Component : EngineObject
{
    /// <summary>
    /// Set only by Attach and not cleared by DetachComponent, so a removed component still reaches
    /// its former owner.
    /// </summary>
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object.");

    public Transform Transform => GameObject.Transform;

    /// <summary>True once the component was attached to an object.</summary>
    public bool IsAttached => _gameObject is not null;

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>A component's name is its object's name; renaming one renames the other.</summary>
    public override string Name
    {
        get => _gameObject?.Name ?? GetType().Name;
        // Without an owner the value is dropped, not kept for a later Attach.
        set { if (_gameObject is not null) _gameObject.Name = value; }
    }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public Component? GetComponent(Type type) => GameObject.GetComponent(type);

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren(results, includeInactive);

    /// <summary>
    /// The search starts at the owner itself, so a match there wins over one on a parent.
    /// </summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInParent<T>(includeInactive);

    public void SendMessage(string methodName, object? argument = null) => GameObject.SendMessage(methodName, argument);

    internal override void DestroyNow() => Lifecycle.DestroyComponentNow(this);

    /// <summary>
    /// Gives "Arrow (TrailRenderer)" on an object named Arrow, and just "TrailRenderer" before
    /// Attach.
    /// </summary>
    public override string ToString() => _gameObject is null ? GetType().Name : $"{_gameObject.Name} ({GetType().Name})";
}
