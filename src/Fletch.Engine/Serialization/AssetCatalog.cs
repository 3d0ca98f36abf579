using System.Text.Json;

namespace Fletch.Engine;

/// <summary>
/// What asset paths mean for one run: the readers of file-backed asset types, the built-in assets
/// that exist without a file ("builtin/cube", "generated/music"), and the assets loaded so far,
/// shared by every object that names the same path. The host fills it, the engine's built-ins
/// first (<see cref="EngineAssets.AddTo"/>), then the game's. A path or an asset type registered
/// twice is an error: which of two registrations would win is never left to chance.
/// </summary>
public sealed class AssetCatalog
{
    private readonly Dictionary<Type, Func<string, Asset>> _loaders = new();
    private readonly Dictionary<string, Func<Asset>> _builtIns = new(StringComparer.Ordinal);
    private readonly Dictionary<(Type, string), Asset> _cache = new();
    private readonly object _gate = new();

    /// <summary>Registers the reader of a file-backed asset type; it gets the full path of the file.</summary>
    public AssetCatalog AddLoader<T>(Func<string, T> load) where T : Asset
    {
        lock (_gate)
        {
            if (_loaders.ContainsKey(typeof(T))) throw new InvalidOperationException($"A reader of {typeof(T).Name} assets is registered twice.");
            _loaders[typeof(T)] = p => load(p);
        }
        return this;
    }

    /// <summary>Registers an asset that is made by code under a fixed path.</summary>
    public AssetCatalog AddBuiltIn<T>(string path, Func<T> make) where T : Asset
    {
        lock (_gate)
        {
            if (!_builtIns.TryAdd(path, () => make())) throw new InvalidOperationException($"Asset path '{path}' is registered twice.");
        }
        return this;
    }

    /// <summary>True when <paramref name="path"/> names a built-in asset.</summary>
    public bool HasBuiltIn(string path)
    {
        lock (_gate) return _builtIns.ContainsKey(path);
    }

    private Func<Asset>? BuiltIn(string path) => _builtIns.GetValueOrDefault(path);

    private Func<string, Asset>? Loader(Type type) => _loaders.GetValueOrDefault(type);

    /// <summary>The asset at <paramref name="path"/>: a built-in, else the file its type's reader reads; loaded once and shared.</summary>
    public T Load<T>(string path) where T : Asset => (T)Load(typeof(T), path);

    public Asset Load(Type type, string path)
    {
        lock (_gate)
        {
            if (_cache.TryGetValue((type, path), out var cached) && !cached.IsDestroyed) return cached;
            Asset asset;
            if (BuiltIn(path) is { } make)
            {
                asset = make();
            }
            else
            {
                if (Loader(type) is not { } load)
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
            _cache[(type, path)] = asset;
            return asset;
        }
    }

    /// <summary>Forgets loaded assets, so that the next load reads the files again.</summary>
    public void ClearCache()
    {
        lock (_gate) _cache.Clear();
    }
}
