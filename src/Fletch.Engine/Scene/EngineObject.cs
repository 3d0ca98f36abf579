using System.Diagnostics.CodeAnalysis;

namespace Fletch.Engine;

/// <summary>
/// Base of everything the engine can destroy: game objects, components and assets.
/// A destroyed object compares equal to null and converts to false, so a singleton
/// field that still points at an object of an unloaded scene reads as empty. The null-conditional
/// operators (<c>?.</c>, <c>??</c>) see only real nulls: pass such a field through
/// <see cref="Live{T}"/> first (<c>Live(SoundManager.Instance)?.PlayEffect(clip)</c>).
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once the object was destroyed at the end of a frame (or immediately).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while the object exists: not null and not destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] EngineObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>The object while it exists, else null (also for a destroyed one).</summary>
    public static T? Live<T>(T? o) where T : EngineObject => o is not null && !o.IsDestroyed ? o : null;

    public static implicit operator bool([NotNullWhen(true)] EngineObject? o) => Exists(o);

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aLive = Exists(a), bLive = Exists(b);
        if (!aLive || !bLive) return aLive == bLive;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && !Exists(this);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (!Exists(obj)) return;
        if (World.Current is { } w) w.MarkForDestroy(obj, 0f);
        else DestroyImmediate(obj);
    }

    /// <summary>Destroys the object once <paramref name="seconds"/> of scaled game time have passed.</summary>
    public static void Destroy(EngineObject? obj, float seconds)
    {
        if (!Exists(obj)) return;
        if (World.Current is { } w) w.MarkForDestroy(obj, seconds);
        else DestroyImmediate(obj);
    }

    /// <summary>Destroys the object now. Meant for authoring tools and teardown, not for play.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!Exists(obj)) return;
        obj.DestroyNow();
    }

    internal virtual void DestroyNow() => IsDestroyed = true;

    /// <summary>Copies an object tree; references inside the tree point at the copies.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject
        => Instantiator.Instantiate(original, null, null, null, false);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject
        => Instantiator.Instantiate(original, parent, null, null, worldPositionStays);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
        => Instantiator.Instantiate(original, parent, position, rotation, true);

    /// <summary>The first component of type T on an object of the active scene.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component
        => World.Current?.Scene.FindFirst<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : Component
        => World.Current?.Scene.FindAll<T>(includeInactive) ?? new List<T>();
}
