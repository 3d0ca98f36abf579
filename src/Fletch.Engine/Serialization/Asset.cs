using System.Text.Json;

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
/// Finds assets by path in the catalog the host put in place (<see cref="Use"/>); until a host
/// does, the engine's own built-ins and readers. Paths are relative to <see cref="Application.DataPath"/>.
/// </summary>
public static class Assets
{
    private static AssetCatalog _catalog = EngineAssets.Catalog();

    /// <summary>The catalog loads read from.</summary>
    public static AssetCatalog Catalog => _catalog;

    /// <summary>Makes <paramref name="catalog"/> the one loads read from, and returns the one before.</summary>
    public static AssetCatalog Use(AssetCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        return Interlocked.Exchange(ref _catalog, catalog);
    }

    public static T Load<T>(string path) where T : Asset => (T)Load(typeof(T), path);

    public static Asset Load(Type type, string path)
    {
        var catalog = _catalog;
        lock (catalog.Gate)
        {
            if (catalog.Cache.TryGetValue((type, path), out var cached) && !cached.IsDestroyed) return cached;
            Asset asset;
            if (catalog.BuiltIn(path) is { } make)
            {
                asset = make();
            }
            else
            {
                if (catalog.Loader(type) is not { } load)
                    throw new AssetLoadException($"No loader for {type.Name} assets (asked for '{path}').");
                string full;
                try
                {
                    full = ContentPath.Resolve(Application.DataPath, path);
                }
                catch (ContentPathException e)
                {
                    throw new AssetLoadException($"{type.Name} asset: {e.Message}");
                }
                if (!File.Exists(full))
                    throw new AssetLoadException($"{type.Name} asset '{path}' not found (looked for {full}).");
                try
                {
                    asset = load(full);
                }
                catch (AssetLoadException e)
                {
                    // A fault in an asset this one refers to (a controller's clip): name this file too.
                    throw new AssetLoadException($"{type.Name} asset '{path}': {e.Message}", e);
                }
                catch (JsonException e)
                {
                    throw new AssetLoadException($"{type.Name} asset '{path}' could not be read: bad JSON at line {(e.LineNumber ?? 0) + 1}: {Utf8Text.JsonProblem(e)}", e);
                }
                catch (Exception e)
                {
                    throw new AssetLoadException($"{type.Name} asset '{path}' could not be read: {e.Message}", e);
                }
            }
            if (!type.IsInstanceOfType(asset))
                throw new AssetLoadException($"Asset '{path}' is a {asset.GetType().Name}, not a {type.Name}.");
            asset.AssetPath = path;
            catalog.Cache[(type, path)] = asset;
            return asset;
        }
    }

    /// <summary>Forgets loaded assets, so that the next load reads the files again.</summary>
    public static void ClearCache()
    {
        var catalog = _catalog;
        lock (catalog.Gate) catalog.Cache.Clear();
    }
}
