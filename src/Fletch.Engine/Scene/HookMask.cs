/*
 * Works out by reflection which frame hooks a behaviour type overrides and whether it carries the
 * edit-mode attribute. Both answers are computed together on the first query and cached per type,
 * as neither changes while the program runs. Lifecycle consults the edit-mode answer when the
 * world is not playing. Collision listeners have a separate cache, filled on demand.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Fletch.Engine;

/// <summary>
/// Single bits, so that Get can combine them: Update with FixedUpdate gives 1 | 4 = 5.
/// </summary>
[Flags]
internal enum Hooks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
}

/// <summary>Which per-frame hooks a behaviour type overrides, so that only those are called.</summary>
internal static class HookMask
{
    private static readonly ConcurrentDictionary<Type, (Hooks hooks, bool editMode)> Cache = new();

    public static Hooks Of(Type t) => Get(t).hooks;

    public static bool RunsInEditMode(Type t) => Get(t).editMode;

    private static (Hooks hooks, bool editMode) Get(Type t) => Cache.GetOrAdd(t, static type =>
    {
        var h = Hooks.None;
        if (Overrides(type, nameof(Behaviour.Update))) h |= Hooks.Update;
        if (Overrides(type, nameof(Behaviour.LateUpdate))) h |= Hooks.LateUpdate;
        if (Overrides(type, nameof(Behaviour.FixedUpdate))) h |= Hooks.FixedUpdate;
        return (h, type.GetCustomAttribute<RunInEditModeAttribute>(true) is not null);
    });

    private static readonly ConcurrentDictionary<Type, bool> CollisionCache = new();

    /// <summary>True when the type overrides <see cref="Behaviour.OnCollisionEnter"/>, so that physics builds a collision only for a listener.</summary>
    public static bool HasCollisionEnter(Type t) => CollisionCache.GetOrAdd(t, static type =>
        Overrides(type, nameof(Behaviour.OnCollisionEnter), [typeof(Collision)]));

    private static bool Overrides(Type type, string name) => Overrides(type, name, Type.EmptyTypes);

    private static bool Overrides(Type type, string name, Type[] parameters)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, parameters);
        // An inherited override counts too: when a class between this type and Behaviour declares
        // the method, DeclaringType is that class.
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
