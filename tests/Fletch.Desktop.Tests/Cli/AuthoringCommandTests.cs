using Fletch.Desktop.Cli;

// In the project's root namespace: a Fletch.Desktop.Tests.Cli namespace would hide Fletch.Desktop.Cli
// from the other desktop tests, which name it as Cli.
namespace Fletch.Desktop.Tests;

/// <summary>The edit and validate verbs, run in-process on a content folder of the test's own.</summary>
public sealed class AuthoringCommandTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "fletch-cli-" + Guid.NewGuid().ToString("N"), "content");

    private const string Main = """
        {
          "objects": [
            {
              "id": "levels",
              "name": "Levels",
              "components": {
                "LevelManager": {
                  "_Levels": [
                    {"ref": "one/level"}
                  ]
                }
              }
            },
            {
              "id": "one",
              "parent": "levels",
              "include": "levels/One.level.json"
            }
          ]
        }

        """;

    private static string Level(string name, string finishTag) => $$"""
        {
          "objects": [
            {
              "id": "level",
              "name": "{{name}}",
              "active": false,
              "components": {
                "LevelDetailScript": {
                  "_Name": "Meadow",
                  "_FinishLine": {"ref": "finish"}
                }
              }
            },
            {
              "id": "finish",
              "name": "Finish",
              "parent": "level",
              "tag": "{{finishTag}}",
              "position": [0, 0, 90]
            }
          ]
        }

        """;

    public AuthoringCommandTests()
    {
        Write("scenes/Main.scene.json", Main);
        Write("levels/One.level.json", Level("One", "FinishLine"));
    }

    private void Write(string rel, string text)
    {
        var full = Path.Combine(_root, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text.ReplaceLineEndings("\n"));
    }

    private string Read(string rel) => File.ReadAllText(Path.Combine(_root, rel));

    private static (int Code, string Out, string Err) Run(Func<string[], TextWriter, TextWriter, int> command, params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = command(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void Edit_renames_the_level_root_in_its_file_writes_to_out_alike_and_refuses_bad_requests()
    {
        var scene = Path.Combine(_root, "scenes/Main.scene.json");
        var outPath = Path.Combine(_root, "..", "copy.level.json");
        var one = Path.Combine(_root, "levels/One.level.json");

        // A level file opened on its own with no request: --out receives the same text.
        var copy = Run(EditCommand.Run, one, "--out", outPath);
        Assert.Equal(0, copy.Code);
        Assert.Equal(Level("One", "FinishLine"), File.ReadAllText(outPath));

        var (code, stdout, stderr) = Run(EditCommand.Run, scene, "--set", "Levels:LevelManager._Rename=true");
        Assert.True(code == 0, stderr);
        Assert.Contains("request taken", stdout);
        Assert.Contains("wrote levels/One.level.json", stdout);
        Assert.Equal(Main, Read("scenes/Main.scene.json"));
        Assert.Equal(Level("Level_1_Meadow", "FinishLine"), Read("levels/One.level.json"));

        Assert.Equal(0, Run(EditCommand.Run, scene, "--set", "Levels:LevelManager._Rename=true").Code);
        Assert.Equal(Level("Level_1_Meadow", "FinishLine"), Read("levels/One.level.json"));

        var missing = Run(EditCommand.Run, scene, "--set", "Levels/Nope:LevelManager._Rename=true");
        Assert.Equal(1, missing.Code);
        Assert.Contains("no object has the path or id 'Levels/Nope'", missing.Err);
        var badValue = Run(EditCommand.Run, scene, "--set", "Levels:LevelManager._MaxLevel=lots");
        Assert.Equal(1, badValue.Code);
        Assert.Contains("_MaxLevel", badValue.Err);
        Assert.Equal(2, Run(EditCommand.Run, scene, "--set").Code);
        Assert.Equal(2, Run(EditCommand.Run).Code);
        Assert.Equal(Main, Read("scenes/Main.scene.json"));
    }

    [Fact]
    public void Validate_reports_per_file_and_fails_on_an_untagged_finish_line_or_a_missing_descriptor()
    {
        var ok = Run(ValidateCommand.Run, _root);
        Assert.True(ok.Code == 0, ok.Out + ok.Err);
        Assert.Contains("levels/One.level.json: ok", ok.Out);
        Assert.Contains("scenes/Main.scene.json: ok", ok.Out);

        Write("levels/One.level.json", Level("One", "Ground"));
        Write("levels/Two.level.json", """
            {
              "objects": [
                {
                  "id": "level",
                  "name": "Two",
                  "components": {
                    "NoSuchThing": {}
                  }
                }
              ]
            }

            """);
        Write("levels/Three.level.json", """
            {
              "objects": [
                {
                  "id": "level",
                  "name": "Three"
                }
              ]
            }

            """);
        var bad = Run(ValidateCommand.Run, _root);
        Assert.Equal(1, bad.Code);
        Assert.Contains("levels/One.level.json: 1 problem(s)", bad.Out);
        Assert.Contains("finish line 'Finish' has no object tagged \"FinishLine\"", bad.Out);
        Assert.Contains("NoSuchThing", bad.Out);
        Assert.Contains("object 'level' (Three): level root without LevelDetailScript", bad.Out);
        Assert.Contains("scenes/Main.scene.json: ok", bad.Out);

        var single = Run(ValidateCommand.Run, Path.Combine(_root, "scenes/Main.scene.json"));
        Assert.Equal(0, single.Code);
        Assert.Contains("checked 1 file(s): no problems", single.Out);
        Assert.Equal(2, Run(ValidateCommand.Run, Path.Combine(_root, "nowhere")).Code);
    }

    public void Dispose()
    {
        try { Directory.Delete(Path.GetDirectoryName(_root)!, recursive: true); } catch (IOException) { }
    }
}
