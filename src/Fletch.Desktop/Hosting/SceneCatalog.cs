using Fletch.Engine;
using Fletch.Game;

namespace Fletch.Desktop.Hosting;

/// <summary>Where the executable's scenes come from, and which one a run loads.</summary>
public static class SceneCatalog
{
    /// <summary>The scene sources of the executable, the first that knows a name wins: the content's scene files; during endless play the endless levels' main scene before them.</summary>
    public static ISceneSource[] Sources()
        => [new FileSceneSource(), new EndlessLevels()];

    /// <summary>
    /// The scene to load: the one asked for (which must exist), else the main scene, which the
    /// content must have: a folder without it is an error.
    /// </summary>
    public static string Resolve(string? asked, IReadOnlyList<ISceneSource> sources)
    {
        if (asked is not null)
        {
            if (!sources.Any(s => s.Has(asked))) throw new SceneLoadException($"Scene '{asked}' not found (content folder: {Application.DataPath}).");
            return asked;
        }
        if (sources.Any(s => s.Has(GameSession.MainScene))) return GameSession.MainScene;
        var path = SceneFiles.ScenePath(GameSession.MainScene);
        throw new SceneLoadException($"{path}: the game starts from this scene and it is {(Directory.Exists(Path.Combine(Application.DataPath, path)) ? "a folder" : "missing")} (content folder: {Application.DataPath})");
    }
}
