using System.Text.Json.Nodes;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// The main scene with one generated level in place of the authored ones: the content's main
/// scene file, its level includes swapped for the generated level's file (asked for at each load).
/// </summary>
public sealed class GeneratedLevelSource(Func<string> levelText) : ISceneSource
{
    public const string MainScene = "Main";
    private const string IncludeId = LevelGenerator.IdPrefix + "include";

    public GeneratedLevelSource(GeneratedLevel level) : this(() => level.Text) { }

    public bool Has(string name) => name == MainScene;

    public void Build(string name, Scene scene)
    {
        var dir = Directory.CreateTempSubdirectory("fletch-generated-");
        try
        {
            var levelPath = Path.Combine(dir.FullName, "Generated" + SceneFiles.LevelSuffix);
            File.WriteAllText(levelPath, levelText());
            var mainPath = Path.Combine(dir.FullName, MainScene + SceneFiles.SceneSuffix);
            File.WriteAllText(mainPath, MainWith(levelPath));
            SceneFiles.Load(mainPath, scene, Application.DataPath);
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

    private static string MainWith(string levelPath)
    {
        var main = JsonNode.Parse(File.ReadAllText(Path.Combine(Application.DataPath, SceneFiles.ScenePath(MainScene))))!.AsObject();
        var objects = main["objects"]!.AsArray();
        JsonObject? manager = null;
        foreach (var o in objects.OfType<JsonObject>().ToList())
        {
            if (o["include"] is not null) objects.Remove(o);
            else if (o["components"]?["LevelManager"] is JsonObject lm)
            {
                manager = o;
                lm["_Levels"] = new JsonArray(new JsonObject { ["ref"] = IncludeId + "/" + LevelGenerator.IdPrefix + "level" });
            }
        }
        if (manager is null) throw new SceneLoadException($"{SceneFiles.ScenePath(MainScene)}: no object with a LevelManager to hold a generated level");
        objects.Add(new JsonObject { ["id"] = IncludeId, ["parent"] = (string)manager["id"]!, ["include"] = levelPath });
        return main.ToJsonString();
    }
}
