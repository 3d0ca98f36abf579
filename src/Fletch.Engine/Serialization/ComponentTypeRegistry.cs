/*
 * Maps component names to types and back for one world. Scan fills the tables from an assembly,
 * and Register, NameOf and Copy lead to it, while Find only reads what has been scanned. A short
 * name shared by two types moves to the ambiguous set, after which only full names work for them.
 * The per-instance tables are guarded by the gate, which callers of Scan must hold.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Fletch.Engine;

/// <summary>
/// One world's table of component types by the names scene files use, behind the static
/// <see cref="ComponentTypes"/>. What an assembly holds is read once per process; which
/// assemblies a world looks into is its own.
/// </summary>
internal sealed class ComponentTypeRegistry
{
    private static readonly ConcurrentDictionary<Assembly, Type[]> TypesOf = new();

    private readonly object _gate = new();
    private readonly HashSet<Assembly> _scanned = new();
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> _ambiguous = new(StringComparer.Ordinal);

    public ComponentTypeRegistry() => Register(typeof(ComponentTypeRegistry).Assembly);

    public void Register(Assembly assembly)
    {
        lock (_gate) Scan(assembly);
    }

    public string NameOf(Type type)
    {
        lock (_gate)
        {
            // Scanning first means a clash within the type's own assembly is known before the
            // short name is given out.
            Scan(type.Assembly);
            return _ambiguous.Contains(type.Name) ? type.FullName! : type.Name;
        }
    }

    /// <summary>
    /// Returns null for an unknown name, but throws for an ambiguous one.
    /// </summary>
    public Type? Find(string name)
    {
        lock (_gate)
        {
            if (_ambiguous.Contains(name))
                throw new InvalidOperationException($"component name '{name}' is ambiguous; write the full type name");
            return _byName.GetValueOrDefault(name);
        }
    }

    /// <summary>A table that looks into the same assemblies, apart from this one.</summary>
    public ComponentTypeRegistry Copy()
    {
        var copy = new ComponentTypeRegistry();
        lock (_gate)
        {
            foreach (var a in _scanned) copy.Register(a);
        }
        return copy;
    }

    /// <summary>
    /// With A.Door and B.Door, the second removes "Door" and marks it ambiguous, leaving both full
    /// names.
    /// </summary>
    private void Scan(Assembly assembly)
    {
        if (!_scanned.Add(assembly)) return;
        foreach (var t in TypesOf.GetOrAdd(assembly, ComponentTypesIn))
        {
            _byName[t.FullName!] = t;
            // Without this check a third Door would find the short name free and claim it.
            if (_ambiguous.Contains(t.Name)) continue;
            if (_byName.TryGetValue(t.Name, out var other) && other != t)
            {
                _byName.Remove(t.Name);
                _ambiguous.Add(t.Name);
            }
            else _byName[t.Name] = t;
        }
    }

    private static Type[] ComponentTypesIn(Assembly assembly)
    {
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // Types that failed to load are null in this array; OfType below drops them.
            types = e.Types;
        }
        return types.OfType<Type>().Where(t => !t.IsAbstract && !t.ContainsGenericParameters && typeof(Component).IsAssignableFrom(t)
            && t != typeof(Transform) && t.GetConstructor(Type.EmptyTypes) is not null).ToArray();
    }
}
