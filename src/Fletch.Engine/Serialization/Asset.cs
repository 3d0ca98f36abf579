namespace Fletch.Engine;

/// <summary>
/// Shared data that scene objects refer to by path: materials, meshes, animator controllers,
/// audio clips. Assets are loaded once per path and shared; copies of objects keep pointing at
/// the same asset.
/// </summary>
public abstract class Asset : EngineObject
{
    /// <summary>The path scene files use for this asset (relative to <c>content/</c>, or a
    /// built-in name such as "builtin/cube"); null for an asset made at run time.</summary>
    public string? AssetPath { get; set; }
}

public sealed class AssetLoadException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Finds assets by path in the current world's catalog: the one its host put in place
/// (<see cref="Use"/>, or the options of a headless world), else the engine's own built-ins and
/// readers. A world starts with the catalog in use on its thread before it was built. Paths are
/// relative to <see cref="Application.DataPath"/>.
/// </summary>
public static class Assets
{
    /// <summary>The catalog loads read from.</summary>
    public static AssetCatalog Catalog => WorldState.Ambient.Assets;

    /// <summary>Makes <paramref name="catalog"/> the one loads read from, and returns the one before.</summary>
    public static AssetCatalog Use(AssetCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        var state = WorldState.Ambient;
        var previous = state.Assets;
        state.Assets = catalog;
        return previous;
    }

    public static T Load<T>(string path) where T : Asset => Catalog.Load<T>(path);

    public static Asset Load(Type type, string path) => Catalog.Load(type, path);

    /// <summary>Forgets loaded assets, so that the next load reads the files again.</summary>
    public static void ClearCache() => Catalog.ClearCache();
}
