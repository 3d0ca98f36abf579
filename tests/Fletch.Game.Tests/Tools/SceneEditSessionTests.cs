/*
 * Checks that an edit session writes only what a request really changes, across a scene, the level
 * files it includes and the save data beside it. Each test writes scene texts into a
 * ContentFolder, runs one or more requests and compares the files with exact expected text.
 * Written lists the changed scene files, so it must be empty when a request has nothing to change
 * or only produces save files.
 */
using Fletch.Engine;

namespace Fletch.Game.Tests.Tools;

public class SceneEditSessionTests
{
    /// <summary>
    /// Both level files use the id level for their root, so references go through the id of the
    /// include: forest/level is the root inside Forest.level.json.
    /// </summary>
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

    /// <summary>
    /// Serves as input and as expected output, so its indentation must match what the saver writes.
    /// The blank last line gives the text its closing newline, and the doubled braces mark the
    /// inserted values, leaving single ones as plain JSON.
    /// </summary>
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

        // Sorted before comparing, so the order in which the session writes the files does not
        // matter.
        Assert.Equal(["levels/Desert.level.json", "levels/Forest.level.json"], result.Written.Order(StringComparer.Ordinal));
        Assert.Equal(Main, content.Read("scenes/Main.scene.json"));
        // The new name joins the one-based place in _Levels with the level's _Name: Forest comes
        // first, so Old turns into Level_1_Forest. Only the root's name differs from the input
        // text.
        Assert.Equal(Level("Level_1_Forest", "Forest"), content.Read("levels/Forest.level.json"));
        Assert.Equal(Level("Level_2_Desert", "Desert"), content.Read("levels/Desert.level.json"));
        Assert.Contains(result.Notes, n => n.Contains("request taken", StringComparison.Ordinal));

        // The same request again finds nothing to change.
        Assert.Empty(SceneEditSession.Run(request).Written);
    }

    private const string SaveScene = """
        {
          "objects": [
            {
              "id": "save",
              "name": "Save",
              "components": {
                "GameSaveHelper": {}
              }
            }
          ]
        }

        """;

    [Fact]
    public void Save_helper_requests_write_into_the_given_data_folder_and_the_content_folder_and_leave_the_scene_alone()
    {
        using var content = new ContentFolder(
            ("scenes/Save.scene.json", SaveScene),
            ("config/save.json", """{"saveKey": "0123456789abcdef0123456789abcdef", "saveIv": "fedcba9876543210"}"""));
        // Lies beside the content folder and not in it, so the two save files can be told apart,
        // and it is still deleted with the ContentFolder.
        var data = Path.Combine(Path.GetDirectoryName(content.Root)!, "data");
        Directory.CreateDirectory(data);
        // Saves wait until the first tutorial has been seen, as the player's preferences say.
        File.WriteAllText(Path.Combine(data, SceneEditRequest.PreferencesFile), """{"ints": {"Tutorial": 1}}""");
        // Raises two requests on the same component in a single run, after which a save file is
        // expected in both the data folder and the content folder.
        var result = SceneEditSession.Run(new SceneEditRequest
        {
            File = content.Full("scenes/Save.scene.json"),
            DataFolder = data,
            Sets = [FieldEdit.Parse("Save:GameSaveHelper._SaveData=true"), FieldEdit.Parse("Save:GameSaveHelper._MergeDataFile=true")],
        });

        // The component's flags were raised and taken, yet the scene must not be saved because of
        // them.
        Assert.Empty(result.Written);
        Assert.Equal(SaveScene, content.Read("scenes/Save.scene.json"));
        Assert.True(File.Exists(Path.Combine(data, "PlayerData.save")));
        Assert.True(File.Exists(content.Full("PlayerData.save")));

        // A separate run with the same data folder, so the deletion works on the file the earlier
        // run left on disk.
        SceneEditSession.Run(new SceneEditRequest
        {
            File = content.Full("scenes/Save.scene.json"),
            DataFolder = data,
            Sets = [FieldEdit.Parse("Save:GameSaveHelper._DeleteDataFile=true")],
        });
        Assert.False(File.Exists(Path.Combine(data, "PlayerData.save")));
    }
}
