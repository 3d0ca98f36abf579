using System.Collections.Concurrent;
using System.Reflection;

namespace Fletch.Engine;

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

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
