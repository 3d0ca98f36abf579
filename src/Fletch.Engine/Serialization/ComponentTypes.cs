using System.Reflection;

namespace Fletch.Engine;

/// <summary>
/// Finds component types by the names scene files use: the short type name ("StickmanController"),
/// or the full name when two assemblies use the same short name. The engine's own assembly is
/// always searched, and the assemblies the host names with <see cref="Register"/> (the game's, a
/// test assembly's); no other assembly is looked into. The table is the current world's
/// (<see cref="ComponentTypeRegistry"/>); a world starts with the assemblies registered on its
/// thread before it was built.
/// </summary>
public static class ComponentTypes
{
    /// <summary>Adds the component types of an assembly (a game or a test assembly).</summary>
    public static void Register(Assembly assembly) => WorldState.Ambient.ComponentTypes.Register(assembly);

    /// <summary>The name a scene file writes for a component type.</summary>
    public static string NameOf(Type type) => WorldState.Ambient.ComponentTypes.NameOf(type);

    /// <summary>The component type a scene file names; null when none has that name. Throws when the short name is ambiguous.</summary>
    public static Type? Find(string name) => WorldState.Ambient.ComponentTypes.Find(name);
}
