using System.Reflection;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// The game's part of a host: the assembly that holds its component types (scene files name them)
/// and its built-in assets, added to a catalog after the engine's.
/// </summary>
public static class GameModule
{
    public static Assembly Assembly => typeof(GameModule).Assembly;

    /// <summary>A catalog with the engine's assets, then the game's.</summary>
    public static AssetCatalog Catalog() => GameSounds.AddTo(EngineAssets.Catalog());

    /// <summary>The options of a headless host that runs the game's scenes: <paramref name="options"/>
    /// with the game's catalog and component types.</summary>
    public static HeadlessOptions Headless(HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        return options with
        {
            Assets = options.Assets ?? Catalog(),
            ComponentAssemblies = [Assembly, .. options.ComponentAssemblies],
        };
    }
}
