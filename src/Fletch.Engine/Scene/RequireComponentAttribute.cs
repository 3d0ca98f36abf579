using System.Collections.Concurrent;
using System.Reflection;

namespace Fletch.Engine;

/// <summary>
/// Names components that must sit on the same object as the marked one. Adding the marked
/// component adds each missing required one first; a scene file that lists the marked component
/// without them does not load (the loader names the file, the object and what is missing).
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = true)]
public sealed class RequireComponentAttribute(params Type[] types) : Attribute
{
    public IReadOnlyList<Type> Types { get; } = types;

    private static readonly ConcurrentDictionary<Type, Type[]> Cache = new();

    /// <summary>Every type <paramref name="type"/> requires, its own and those of its base classes.</summary>
    public static IReadOnlyList<Type> RequiredBy(Type type) => Cache.GetOrAdd(type, static t =>
        t.GetCustomAttributes<RequireComponentAttribute>(inherit: true).SelectMany(a => a.Types).Distinct().ToArray());

    /// <summary>The first required type of a component on <paramref name="go"/> that the object lacks, with the component that needs it.</summary>
    public static (Component Owner, Type Missing)? FirstMissing(GameObject go)
    {
        foreach (var c in go.Components)
            foreach (var t in RequiredBy(c.GetType()))
                if (go.GetComponent(t) is null) return (c, t);
        return null;
    }
}
