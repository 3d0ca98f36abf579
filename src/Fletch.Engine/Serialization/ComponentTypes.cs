using System.Reflection;

namespace Fletch.Engine;

/// <summary>
/// Finds component types by the names scene files use: the short type name ("StickmanController"),
/// or the full name when two assemblies use the same short name. The engine's own assembly is
/// always searched, and the assemblies the host names with <see cref="Register"/> (the game's, a
/// test assembly's); no other assembly is looked into.
/// </summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static readonly HashSet<Assembly> Scanned = new();
    private static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Ambiguous = new(StringComparer.Ordinal);

    /// <summary>Adds the component types of an assembly (a game or a test assembly).</summary>
    public static void Register(Assembly assembly)
    {
        lock (Gate) Scan(assembly);
    }

    /// <summary>The name a scene file writes for a component type.</summary>
    public static string NameOf(Type type)
    {
        lock (Gate)
        {
            Scan(type.Assembly);
            return Ambiguous.Contains(type.Name) ? type.FullName! : type.Name;
        }
    }

    /// <summary>The component type a scene file names; null when none has that name. Throws when the short name is ambiguous.</summary>
    public static Type? Find(string name)
    {
        lock (Gate)
        {
            Scan(typeof(ComponentTypes).Assembly);
            return Lookup(name);
        }
    }

    private static Type? Lookup(string name)
    {
        if (Ambiguous.Contains(name))
            throw new InvalidOperationException($"component name '{name}' is ambiguous; write the full type name");
        return ByName.GetValueOrDefault(name);
    }

    private static void Scan(Assembly assembly)
    {
        if (!Scanned.Add(assembly)) return;
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
        }
        foreach (var t in types)
        {
            if (t is null || t.IsAbstract || t.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(t) || t == typeof(Transform)) continue;
            if (t.GetConstructor(Type.EmptyTypes) is null) continue;
            ByName[t.FullName!] = t;
            if (Ambiguous.Contains(t.Name)) continue;
            if (ByName.TryGetValue(t.Name, out var other) && other != t)
            {
                ByName.Remove(t.Name);
                Ambiguous.Add(t.Name);
            }
            else ByName[t.Name] = t;
        }
    }
}
