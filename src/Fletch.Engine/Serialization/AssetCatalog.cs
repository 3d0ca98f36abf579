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
    internal readonly Dictionary<(Type, string), Asset> Cache = new();
    internal readonly object Gate = new();

    /// <summary>Registers the reader of a file-backed asset type; it gets the full path of the file.</summary>
    public AssetCatalog AddLoader<T>(Func<string, T> load) where T : Asset
    {
        lock (Gate)
        {
            if (_loaders.ContainsKey(typeof(T))) throw new InvalidOperationException($"A reader of {typeof(T).Name} assets is registered twice.");
            _loaders[typeof(T)] = p => load(p);
        }
        return this;
    }

    /// <summary>Registers an asset that is made by code under a fixed path.</summary>
    public AssetCatalog AddBuiltIn<T>(string path, Func<T> make) where T : Asset
    {
        lock (Gate)
        {
            if (!_builtIns.TryAdd(path, () => make())) throw new InvalidOperationException($"Asset path '{path}' is registered twice.");
        }
        return this;
    }

    /// <summary>True when <paramref name="path"/> names a built-in asset.</summary>
    public bool HasBuiltIn(string path)
    {
        lock (Gate) return _builtIns.ContainsKey(path);
    }

    internal Func<Asset>? BuiltIn(string path) => _builtIns.GetValueOrDefault(path);

    internal Func<string, Asset>? Loader(Type type) => _loaders.GetValueOrDefault(type);
}
