/*
 * Calls EditCommand.Run and ValidateCommand.Run directly with string writers in place of the
 * console, then checks the exit status, the messages and the exact text of the files left on disk.
 * xUnit makes a new instance for each test case, so each starts from a fresh content folder
 * holding one scene and the level it includes, and Dispose removes it. The expected statuses are 0
 * for success, 1 for a refused request or a reported problem, and 2 for an incomplete command line
 * or a path that does not exist.
 */
using Fletch.Desktop.Cli;

// In the project's root namespace: a Fletch.Desktop.Tests.Cli namespace would hide Fletch.Desktop.Cli
// from the other desktop tests, which name it as Cli.
namespace Fletch.Desktop.Tests;

/// <summary>The edit and validate verbs, run in-process on a content folder of the test's own.</summary>
public sealed class AuthoringCommandTests : IDisposable
{
    /// <summary>
    /// The content folder sits one level inside a uniquely named folder. Tests can then place
    /// things beside it, such as copy.level.json or the outside folder, and still have them removed
    /// with the parent.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "fletch-cli-" + Guid.NewGuid().ToString("N"), "content");

    /// <summary>
    /// The level is included under the id "one", so its root object is reached from the scene as
    /// "one/level". The blank last line of the literal gives the file its closing newline, which
    /// matters because tests compare whole texts.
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

    /// <summary>
    /// The double dollar sign makes only doubled braces placeholders, so the JSON's single braces
    /// stay literal. The layout has to match what the edit verb writes, since its output is
    /// compared with this text character for character.
    /// </summary>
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
        Hosting.HostComposition.Apply(); // what the executable sets up before any verb
        Write("scenes/Main.scene.json", Main);
        Write("levels/One.level.json", Level("One", "FinishLine"));
    }

    private void Write(string rel, string text)
    {
        var full = Path.Combine(_root, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Raw literals carry the line endings of the source file, so they are brought to LF here
        // and the content does not depend on how the source was checked out.
        File.WriteAllText(full, text.ReplaceLineEndings("\n"));
    }

    private string Read(string rel) => File.ReadAllText(Path.Combine(_root, rel));

    /// <summary>
    /// Runs either verb in-process and returns its status with both streams kept apart, so a test
    /// can tell a report on the output from a refusal on the error stream.
    /// </summary>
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
        // With nothing to change, loading and writing must give back the same text, so an edit
        // does not reformat the parts it leaves alone.
        Assert.Equal(Level("One", "FinishLine"), File.ReadAllText(outPath));

        // The request goes to the scene, but the renamed object lives in the included file. That
        // file is the one rewritten, with One becoming Level_1_Meadow from the descriptor's _Name,
        // while the scene keeps its text and does not store _Rename.
        var (code, stdout, stderr) = Run(EditCommand.Run, scene, "--set", "Levels:LevelManager._Rename=true");
        Assert.True(code == 0, stderr);
        Assert.Contains("request taken", stdout);
        Assert.Contains("wrote levels/One.level.json", stdout);
        Assert.Equal(Main, Read("scenes/Main.scene.json"));
        Assert.Equal(Level("Level_1_Meadow", "FinishLine"), Read("levels/One.level.json"));

        // Repeating the request must leave the name as it is: it is built afresh from _Name, not
        // by adding a prefix to Level_1_Meadow.
        Assert.Equal(0, Run(EditCommand.Run, scene, "--set", "Levels:LevelManager._Rename=true").Code);
        Assert.Equal(Level("Level_1_Meadow", "FinishLine"), Read("levels/One.level.json"));

        var missing = Run(EditCommand.Run, scene, "--set", "Levels/Nope:LevelManager._Rename=true");
        Assert.Equal(1, missing.Code);
        Assert.Contains("no object has the path or id 'Levels/Nope'", missing.Err);
        var badValue = Run(EditCommand.Run, scene, "--set", "Levels:LevelManager._MaxLevel=lots");
        Assert.Equal(1, badValue.Code);
        Assert.Contains("_MaxLevel", badValue.Err);
        // A --set without its value, or no arguments at all, gives status 2. A complete request
        // that cannot be carried out gives 1, as in the two cases above.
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

        // The _FinishLine reference still resolves here; only the tag of the object it points to
        // is wrong.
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
        // Three has a level root but no components, so the missing descriptor is its problem. Two
        // fails on an unknown component name instead.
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
        // The scene includes the broken One level and still passes, because a problem is reported
        // under the file that holds it.
        Assert.Contains("scenes/Main.scene.json: ok", bad.Out);

        var single = Run(ValidateCommand.Run, Path.Combine(_root, "scenes/Main.scene.json"));
        Assert.Equal(0, single.Code);
        Assert.Contains("checked 1 file(s): no problems", single.Out);
        Assert.Equal(2, Run(ValidateCommand.Run, Path.Combine(_root, "nowhere")).Code);
    }

    private const string Clip = """{"length": 1, "loop": true, "times": [0], "tracks": {}}""";

    /// <summary>
    /// Each row writes just its own file on top of the starting folder. The controller row
    /// therefore fails on a clip that does not exist, and links.json is refused although it is
    /// well-formed JSON, because validate has no check for it.
    /// </summary>
    public static TheoryData<string, string, string, int, string> SingleFiles => new()
    {
        // file, its text, the path given to validate, expected exit status, expected in the output
        { "materials/Red.json", """{"Color": "#FF0000"}""", "materials/Red.json", 0, "checked 1 file(s): no problems" },
        { "materials/Bad.json", """{"Colour": "#FF0000"}""", "materials/Bad.json", 1, "Unknown material key" },
        { "animation/a.clip.json", Clip, "animation/a.clip.json", 0, "checked 1 file(s): no problems" },
        { "animation/a.controller.json", """{"parameters": [], "defaultState": "S", "states": [{"name": "S", "clip": "animation/gone.clip.json"}], "transitions": []}""",
            "animation/a.controller.json", 1, "animation/gone.clip.json" },
        { "config/links.json", """{"privacy": "x"}""", "config/links.json", 1, "nothing to check" },
        { "notes.txt", "hello", "notes.txt", 1, "nothing to check" },
    };

    /// <summary>
    /// The cases are a finite size that is too large, a non-finite number written as the string
    /// "NaN", and a burst repeating with no time between cycles. The last also checks that the
    /// error names the nested field with its index, Bursts[0].Interval.
    /// </summary>
    [Theory]
    [InlineData("Wall:BoxCollider.Size=[1e30, 3, 144]", "Size", "beyond what the physics can hold")]
    [InlineData("Wall:BoxCollider.Center=[0, \"NaN\", 0]", "Center", "finite")]
    [InlineData("Wall:ParticleSystem.Bursts=[{\"Cycles\": 2147483647, \"Interval\": 0}]", "Bursts[0].Interval", "interval above 0")]
    public void Edit_refuses_values_the_game_cannot_run_and_leaves_the_file(string set, string field, string said)
    {
        const string Walls = """
            {
              "objects": [
                {
                  "id": "wall",
                  "name": "Wall",
                  "components": {
                    "BoxCollider": {},
                    "ParticleSystem": {}
                  }
                }
              ]
            }

            """;
        Write("levels/Walls.level.json", Walls);
        var r = Run(EditCommand.Run, Path.Combine(_root, "levels/Walls.level.json"), "--set", set);
        Assert.Equal(1, r.Code);
        Assert.Contains(field, r.Err);
        Assert.Contains(said, r.Err);
        Assert.Equal(Walls.ReplaceLineEndings("\n"), Read("levels/Walls.level.json"));
    }

    [Theory]
    [MemberData(nameof(SingleFiles))]
    public void Validate_checks_the_one_file_it_is_given_or_refuses_it(string file, string text, string given, int expected, string said)
    {
        Write(file, text);
        var r = Run(ValidateCommand.Run, Path.Combine(_root, given));
        // The refusal may come on either stream, so both are joined for the search and shown when
        // the status is wrong.
        Assert.True(r.Code == expected, r.Out + r.Err);
        Assert.Contains(said, r.Out + r.Err);
    }

    [Theory]
    [InlineData(false, "missing: the game starts from this scene")]
    [InlineData(true, "is a folder")]
    public void Validate_fails_a_folder_without_its_main_scene(bool folderInstead, string said)
    {
        // The file has to go first, since a folder cannot be created at a path a file still
        // occupies.
        File.Delete(Path.Combine(_root, "scenes/Main.scene.json"));
        if (folderInstead) Directory.CreateDirectory(Path.Combine(_root, "scenes/Main.scene.json"));
        var r = Run(ValidateCommand.Run, _root);
        Assert.Equal(1, r.Code);
        Assert.Contains("scenes/Main.scene.json: 1 problem(s)", r.Out);
        Assert.Contains(said, r.Out);
    }

    [Fact]
    public void Validate_visits_each_real_file_once_through_link_loops_and_reports_links_leading_out()
    {
        var outside = Path.Combine(Path.GetDirectoryName(_root)!, "outside");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "Far.level.json"), "{}");
        // The target is relative to the levels folder, so the link leads back to the content root.
        // Following it blindly would reach levels/loop/levels/loop and so on without end.
        Directory.CreateSymbolicLink(Path.Combine(_root, "levels", "loop"), "..");
        Directory.CreateSymbolicLink(Path.Combine(_root, "away"), outside);
        var r = Run(ValidateCommand.Run, _root);
        Assert.Equal(1, r.Code);
        // Exactly one report line for One shows that the file was not visited again by way of the
        // loop.
        Assert.Equal(1, r.Out.Split('\n').Count(l => l.StartsWith("levels/One.level.json: ", StringComparison.Ordinal)));
        Assert.DoesNotContain("loop/", r.Out);
        Assert.Contains("away: 1 problem(s)", r.Out);
        Assert.Contains("leads out of the content folder", r.Out);
        // The link itself is reported under its own name, away, and the file behind it must not
        // appear, which shows the walk stopped at the link.
        Assert.DoesNotContain("Far.level.json", r.Out);
    }

    [Fact]
    public void Validate_reports_a_folder_it_cannot_read_and_goes_on()
    {
        // /proc/self holds folders that vanish or refuse listing while they are walked, and links out.
        var r = Run(ValidateCommand.Run, "/proc/self");
        // No main scene exists there, so status 1 is expected anyway. Getting as far as that
        // message shows that unreadable folders did not end the run with an exception.
        Assert.Equal(1, r.Code);
        Assert.Contains("missing: the game starts from this scene", r.Out);
    }

    public void Dispose()
    {
        // Deleting the parent takes the content folder and its neighbours together. Links are
        // removed as links, not followed, and an I/O failure during this clean-up does not fail
        // the test.
        try { Directory.Delete(Path.GetDirectoryName(_root)!, recursive: true); } catch (IOException) { }
    }
}
