using System.Text.Json.Nodes;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// The main scene with one generated level in place of the authored ones: the content's main
/// scene file without its level includes, and the generated level (asked for at each load).
/// </summary>
public sealed class GeneratedLevelSource(Func<string> levelText) : ISceneSource
{
    public const string MainScene = GameSession.MainScene;

    public GeneratedLevelSource(GeneratedLevel level) : this(() => level.Text) { }

    public bool Has(string name) => name == MainScene;

    public void Build(string name, Scene scene)
    {
        var dir = Directory.CreateTempSubdirectory("fletch-generated-");
        try
        {
            // Content files include only files inside content/: the main scene is loaded without
            // its levels, the generated level as a file of its own, which then joins the level list.
            var mainPath = Path.Combine(dir.FullName, MainScene + SceneFiles.SceneSuffix);
            File.WriteAllText(mainPath, MainWithoutLevels());
            var levelPath = Path.Combine(dir.FullName, "Generated" + SceneFiles.LevelSuffix);
            File.WriteAllText(levelPath, levelText());
            SceneFiles.Load(mainPath, scene, Application.DataPath);
            var level = SceneFiles.Load(levelPath, scene, Application.DataPath).Find(LevelGenerator.IdPrefix + "level")
                ?? throw new SceneLoadException("a generated level has no root '" + LevelGenerator.IdPrefix + "level'");
            var manager = scene.Roots.Select(r => r.GetComponentInChildren<LevelManager>(true)).FirstOrDefault(m => m is not null)
                ?? throw new SceneLoadException($"{SceneFiles.ScenePath(MainScene)}: no LevelManager to hold a generated level");
            level.Transform.SetParent(manager.Transform, worldPositionStays: false);
            manager._Levels = [level.Transform];
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>The canonical text of a generated level, as the engine's scene writer writes it.</summary>
    public static string CanonicalText(GeneratedLevel level)
    {
        var dir = Directory.CreateTempSubdirectory("fletch-generated-");
        try
        {
            var path = Path.Combine(dir.FullName, "Generated" + SceneFiles.LevelSuffix);
            File.WriteAllText(path, level.Text);
            return SceneFiles.Load(path, null, Application.DataPath).RenderText();
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static string MainWithoutLevels()
    {
        var main = JsonNode.Parse(File.ReadAllText(Path.Combine(Application.DataPath, SceneFiles.ScenePath(MainScene))))!.AsObject();
        var objects = main["objects"]!.AsArray();
        foreach (var o in objects.OfType<JsonObject>().ToList())
        {
            if (o["include"] is not null) objects.Remove(o);
            else if (o["components"]?["LevelManager"] is JsonObject lm) lm["_Levels"] = new JsonArray();
        }
        return main.ToJsonString();
    }
}
