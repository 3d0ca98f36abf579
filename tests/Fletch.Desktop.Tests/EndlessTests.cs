/*
 * Checks generated levels through the executable alone: the files `generate` writes, and the level
 * numbers that runs leave in preferences.json. The endless test starts the game three times on one
 * data folder, and each run builds on what the one before stored, so their order matters. Level
 * counts the authored levels and EndlessLevel the generated ones, and neither may disturb the
 * other.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Fletch.Desktop.Tests.Support;

namespace Fletch.Desktop.Tests;

/// <summary>Generated levels from the command line: `fletch generate` and endless play.</summary>
public class EndlessTests
{
    /// <summary>
    /// A missing key gives -1, so a comparison fails showing the value; a missing file or a missing
    /// "ints" object still throws.
    /// </summary>
    private static int Pref(TempDir dir, string key) =>
        JsonDocument.Parse(File.ReadAllText(dir.File("preferences.json"))).RootElement.GetProperty("ints").TryGetProperty(key, out var v) ? v.GetInt32() : -1;

    [Fact]
    public void Generate_writes_the_same_canonical_level_for_the_same_seed_and_refuses_a_bad_difficulty()
    {
        using var dir = new TempDir();
        // Two separate processes are used so that equal files also rule out anything that varies
        // per process, such as .NET's randomised string hash codes.
        var a = FletchProcess.Run(["generate", "--seed", "12", "--difficulty", "4", "--out", dir.File("a.level.json")]);
        var b = FletchProcess.Run(["generate", "--seed", "12", "--difficulty", "4", "--out", dir.File("b.level.json")]);
        Assert.True(a.Exit == 0, a.Err);
        Assert.True(b.Exit == 0, b.Err);
        Assert.Contains("\"difficulty\": 4", a.Out);
        Assert.Equal(File.ReadAllText(dir.File("a.level.json")), File.ReadAllText(dir.File("b.level.json")));
        Assert.All(JsonNode.Parse(File.ReadAllText(dir.File("a.level.json")))!["objects"]!.AsArray(),
            o => Assert.StartsWith("endless-", (string)o!["id"]!));

        // 0 is just below the lowest difficulty; the refusal must come before the output file is
        // created.
        var bad = FletchProcess.Run(["generate", "--seed", "12", "--difficulty", "0", "--out", dir.File("c.level.json")]);
        Assert.Equal(2, bad.Exit);
        Assert.Contains("--difficulty is 1 to 5", bad.Err);
        Assert.False(File.Exists(dir.File("c.level.json")));
    }

    [Fact]
    public void Endless_play_moves_on_by_its_own_number_and_leaves_the_authored_level_alone()
    {
        using var dir = new TempDir();
        // --level sets the authored number only: the endless count still starts at 1, which gives
        // the pair (6, 1) below.
        var first = FletchProcess.Run(["--endless", "--headless", "--frames", "10", "--level", "6", "--data-dir", dir.Path]);
        Assert.True(first.Exit == 0, first.Err);
        Assert.Contains("endless level 1 (difficulty 1)", File.ReadAllText(dir.File("fletch.log")));
        Assert.True(File.Exists(Path.Combine(dir.Path, "endless", "level-1.level.json")));
        Assert.Equal((6, 1), (Pref(dir, "Level"), Pref(dir, "EndlessLevel")));

        // The next-level control stores the authored number + 1; the endless run reads that as "next".
        var prefs = JsonNode.Parse(File.ReadAllText(dir.File("preferences.json")))!;
        prefs["ints"]!["Level"] = 7;
        File.WriteAllText(dir.File("preferences.json"), prefs.ToJsonString());
        var second = FletchProcess.Run(["--endless", "--headless", "--frames", "10", "--data-dir", dir.Path]);
        Assert.True(second.Exit == 0, second.Err);
        Assert.Contains("endless level 2 (difficulty 1)", File.ReadAllText(dir.File("fletch.log")));
        // EndlessLevel has gone from 1 to 2, and Level is back from 7 to 6, so the request for the
        // next level was used up without advancing the authored game.
        Assert.Equal((6, 2), (Pref(dir, "Level"), Pref(dir, "EndlessLevel")));

        // Without --endless the authored cycle goes on where it was.
        var normal = FletchProcess.Run(["--headless", "--frames", "1", "--data-dir", dir.Path]);
        // A 7 here would mean the endless run had left its request behind, a 2 that the counters
        // were mixed.
        Assert.Contains("\"level\": 6", normal.Out);
    }
}
