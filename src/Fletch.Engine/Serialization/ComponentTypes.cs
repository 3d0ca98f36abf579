using System.Reflection;

namespace Fletch.Engine;

/// <summary>
/// Finds component types by the names scene files use: the short type name ("StickmanController"),
/// or the full name when two assemblies use the same short name. The engine's own assembly is
/// always searched; game assemblies are found among the loaded assemblies that reference the
/// engine, among the entry assembly's references (so the desktop finds the game before any game
/// type was touched), or by an explicit <see cref="Register"/>.
/// </summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static readonly HashSet<Assembly> Scanned = new();
    private static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Ambiguous = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Probed = new(StringComparer.Ordinal);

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
            var t = Lookup(name);
            if (t is not null) return t;
            ScanLoaded();
            t = Lookup(name);
            if (t is not null) return t;
            ProbeReferences();
            ScanLoaded();
            return Lookup(name);
        }
    }

    private static Type? Lookup(string name)
    {
        if (Ambiguous.Contains(name))
            throw new InvalidOperationException($"component name '{name}' is ambiguous; write the full type name");
        return ByName.GetValueOrDefault(name);
    }

    private static void ScanLoaded()
    {
        var engine = typeof(ComponentTypes).Assembly.GetName().Name;
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
            if (!Scanned.Contains(a) && !a.IsDynamic && a.GetReferencedAssemblies().Any(r => r.Name == engine))
                Scan(a);
    }

    // Loads the assemblies that the program, or an assembly built on the engine (a test assembly),
    // was built with and that build on the engine themselves: the game assembly is often not loaded
    // yet when the first scene is read.
    private static void ProbeReferences()
    {
        var engine = typeof(ComponentTypes).Assembly.GetName().Name;
        var queue = new Queue<Assembly>();
        if (Assembly.GetEntryAssembly() is { } entry) queue.Enqueue(entry);
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
            if (!a.IsDynamic && a.GetReferencedAssemblies().Any(r => r.Name == engine)) queue.Enqueue(a);
        while (queue.Count > 0)
        {
            foreach (var r in queue.Dequeue().GetReferencedAssemblies())
            {
                if (r.Name is null || r.Name == engine || r.Name.StartsWith("System", StringComparison.Ordinal) || r.Name.StartsWith("Microsoft", StringComparison.Ordinal) || !Probed.Add(r.Name)) continue;
                try
                {
                    var loaded = Assembly.Load(r);
                    if (loaded.GetReferencedAssemblies().Any(x => x.Name == engine)) queue.Enqueue(loaded);
                }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                    // A reference that is not shipped next to the program is simply not a source of components.
                }
            }
        }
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
