using System.Collections;

namespace Fletch.Engine;

/// <summary>
/// A component with an enabled flag and the engine's hooks. The order, written once here:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is first active in the hierarchy (at load, at
/// activation of a parent, or at once when added to an active object), whether or not the
/// component is enabled.</item>
/// <item><see cref="OnEnable"/> right after Awake and whenever the component becomes enabled while
/// its object is active in the hierarchy; <see cref="OnDisable"/> on the way back.</item>
/// <item><see cref="Start"/> once, at the beginning of the first frame in which the component is
/// enabled, before any of its <see cref="FixedUpdate"/> or <see cref="Update"/> calls.</item>
/// <item>Every frame: <see cref="FixedUpdate"/> per physics step, then <see cref="Update"/>, then
/// timed sequences, tweens and animators, then <see cref="LateUpdate"/>.</item>
/// <item><see cref="OnDestroy"/> at the end of the frame in which the component or its object was
/// destroyed, after <see cref="OnDisable"/>; only for components that got <see cref="Awake"/>.</item>
/// </list>
/// An exception out of a hook is logged with the object's path and the component's type; one out
/// of Awake, OnEnable or Start also marks the component <see cref="Failed"/>.
/// Timed sequences stop when the object becomes inactive or the component is destroyed, and go on
/// while only the component is disabled. In edit mode only types marked
/// <see cref="RunInEditModeAttribute"/> get any of these calls.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal int updateSlot = -1, lateSlot = -1, fixedSlot = -1, startSlot = -1;
    internal List<Coroutine>? coroutines;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && IsAttached && GameObject.ActiveInHierarchy && !IsDestroyed;

    internal void SetEnabledSilently(bool value) => _enabled = value;

    /// <summary>
    /// True once its Awake, OnEnable or Start threw: the engine logged it and calls none of its
    /// hooks again, so one faulty component cannot keep the rest of its scene from running.
    /// </summary>
    public bool Failed { get; internal set; }

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void FixedUpdate() { }
    public virtual void OnDestroy() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Collision collision) { }

    // ---- timed sequences ----

    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var world = World.Current ?? throw new InvalidOperationException("No world is running.");
        return world.Coroutines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null && routine.Owner == this) World.Current?.Coroutines.Stop(routine);
    }

    /// <summary>Stops the sequence that was started from this enumerator.</summary>
    public void StopCoroutine(IEnumerator routine)
    {
        if (coroutines is null) return;
        foreach (var c in coroutines.ToArray())
            if (c.Root == routine) World.Current?.Coroutines.Stop(c);
    }

    public void StopAllCoroutines() => World.Current?.Coroutines.StopAll(this);

    // ---- delayed calls by name ----

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => World.Current?.Invokes.Schedule(this, methodName, delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float repeatRate) => World.Current?.Invokes.Schedule(this, methodName, delay, repeatRate);

    public void CancelInvoke() => World.Current?.Invokes.Cancel(this, null);

    public void CancelInvoke(string methodName) => World.Current?.Invokes.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => World.Current?.Invokes.IsPending(this, methodName) ?? false;

    public bool IsInvoking() => World.Current?.Invokes.IsPending(this, null) ?? false;
}
