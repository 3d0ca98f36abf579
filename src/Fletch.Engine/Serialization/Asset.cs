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
/// Finds assets by path. Each asset type registers how to read its files (by extension-free type
/// lookup) and may register built-in assets that exist without a file ("builtin/cube",
/// "generated/music"). Paths are relative to <see cref="Application.DataPath"/>.
/// </summary>
public static class Assets
{
    private static readonly Dictionary<Type, Func<string, Asset>> Loaders = new();
    private static readonly Dictionary<string, Func<Asset>> BuiltIns = new(StringComparer.Ordinal);
    private static readonly Dictionary<(Type, string), Asset> Cache = new();
    private static readonly object Gate = new();

    /// <summary>Registers the reader of a file-backed asset type; it gets the full path of the file.</summary>
    public static void RegisterLoader<T>(Func<string, T> load) where T : Asset
    {
        lock (Gate) Loaders[typeof(T)] = p => load(p);
    }

    /// <summary>Registers an asset that is made by code under a fixed path.</summary>
    public static void RegisterBuiltIn<T>(string path, Func<T> make) where T : Asset
    {
        lock (Gate) BuiltIns[path] = () => make();
    }

    public static T Load<T>(string path) where T : Asset => (T)Load(typeof(T), path);

    public static Asset Load(Type type, string path)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue((type, path), out var cached) && !cached.IsDestroyed) return cached;
            Asset asset;
            if (BuiltIns.TryGetValue(path, out var make))
            {
                asset = make();
            }
            else
            {
                if (!Loaders.TryGetValue(type, out var load))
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
            Cache[(type, path)] = asset;
            return asset;
        }
    }

    /// <summary>Forgets loaded assets, so that the next load reads the files again.</summary>
    public static void ClearCache()
    {
        lock (Gate) Cache.Clear();
    }
}
