using Fletch.Engine;

namespace Fletch.Desktop.Hosting;

/// <summary>Where the executable's scenes come from, and which one a run loads.</summary>
public static class SceneCatalog
{
    /// <summary>The game's one scene.</summary>
    public const string MainScene = "main";

    /// <summary>The scene sources of the executable, the first that knows a name wins.</summary>
    public static ISceneSource[] Sources() => [DemoScenes.Source()];

    /// <summary>
    /// The scene to load: the one asked for (which must exist), else the main scene, else the
    /// built-in demo scene while the content has no main scene.
    /// </summary>
    public static string Resolve(string? asked, IReadOnlyList<ISceneSource> sources)
    {
        if (asked is not null)
        {
            if (!sources.Any(s => s.Has(asked))) throw new SceneLoadException($"Scene '{asked}' not found (content folder: {Application.DataPath}).");
            return asked;
        }
        if (sources.Any(s => s.Has(MainScene))) return MainScene;
        Log.Warning($"no '{MainScene}' scene in {Application.DataPath}; showing the built-in demo scene.");
        return DemoScenes.Demo;
    }
}
