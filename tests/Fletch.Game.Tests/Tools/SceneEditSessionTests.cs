using Fletch.Engine;

namespace Fletch.Game.Tests.Tools;

[Collection(GameCollection.Name)]
public class SceneEditSessionTests
{
    private const string Main = """
        {
          "objects": [
            {
              "id": "levels",
              "name": "Levels",
              "components": {
                "LevelManager": {
                  "_Levels": [
                    {"ref": "forest/level"},
                    {"ref": "desert/level"}
                  ]
                }
              }
            },
            {
              "id": "forest",
              "parent": "levels",
              "include": "levels/Forest.level.json"
            },
            {
              "id": "desert",
              "parent": "levels",
              "include": "levels/Desert.level.json"
            }
          ]
        }

        """;

    private static string Level(string name, string title) => $$"""
        {
          "objects": [
            {
              "id": "level",
              "name": "{{name}}",
              "active": false,
              "components": {
                "LevelDetailScript": {
                  "_Name": "{{title}}"
                }
              }
            }
          ]
        }

        """;

    private static ContentFolder LevelScene() => new(
        ("scenes/Main.scene.json", Main),
        ("levels/Forest.level.json", Level("Old", "Forest")),
        ("levels/Desert.level.json", Level("Older", "Desert")));

    [Fact]
    public void Rename_request_renames_the_level_roots_in_their_files_and_nothing_else()
    {
        using var content = LevelScene();
        var request = new SceneEditRequest
        {
            File = content.Full("scenes/Main.scene.json"),
            Sets = [FieldEdit.Parse("Levels:LevelManager._Rename=true")],
        };
        var result = SceneEditSession.Run(request);

        Assert.Equal(["levels/Desert.level.json", "levels/Forest.level.json"], result.Written.Order(StringComparer.Ordinal));
        Assert.Equal(Main, content.Read("scenes/Main.scene.json"));
        Assert.Equal(Level("Level_1_Forest", "Forest"), content.Read("levels/Forest.level.json"));
        Assert.Equal(Level("Level_2_Desert", "Desert"), content.Read("levels/Desert.level.json"));
        Assert.Contains(result.Notes, n => n.Contains("request taken", StringComparison.Ordinal));

        // The same request again finds nothing to change.
        Assert.Empty(SceneEditSession.Run(request).Written);
    }
}
