/*
 * Starts the built executable as a separate process and judges it from outside by exit code, error
 * text, the last line of standard output and the files it leaves. Temporary folders keep the data
 * of the runs that inspect it apart. Several tests build or edit a touch recording as text, play
 * it with --replay, and compare the outcome or a new recording with the source. Because the runs
 * are headless and driven by recorded frames, two runs can be compared by exact text.
 */
using System.Text.Json;
using Fletch.Desktop.Cli;
using Fletch.Desktop.Tests.Support;
using Fletch.Game;

namespace Fletch.Desktop.Tests;

/// <summary>The executable as a player or a script runs it: exit codes, messages, the summary line.</summary>
public class ProcessTests
{
    /// <summary>
    /// The summary comes last, after any other output. TrimEnd drops the final newline so that the
    /// split does not end in an empty string, and Trim removes a carriage return.
    /// </summary>
    private static string LastLine(string text) => text.TrimEnd().Split('\n')[^1].Trim();

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":93", "cannot open the X display ':93'")]
    public void Without_a_display_the_window_exits_3_with_a_hint(string? display, string expected)
    {
        using var dir = new TempDir();
        var (exit, _, err) = FletchProcess.Run(["--data-dir", dir.Path], new Dictionary<string, string?> { ["DISPLAY"] = display });
        Assert.Equal(3, exit);
        Assert.Contains(expected, err);
        Assert.Contains("--headless", err);
        Assert.DoesNotContain("   at ", err); // no stack trace
    }

    [Fact]
    public void A_headless_run_prints_one_summary_line_and_keeps_its_data_where_told()
    {
        using var dir = new TempDir();
        var (exit, stdout, err) = FletchProcess.Run(["--headless", "--frames", "30", "--level", "4", "--seed", "9", "--data-dir", dir.Path]);
        Assert.True(exit == 0, err);
        // Still "running" because the run stops at the frame limit, not at the end of the level.
        Assert.Equal("{\"outcome\": \"running\", \"level\": 4, \"score\": 0, \"frames\": 30}", LastLine(stdout));
        using var prefs = JsonDocument.Parse(File.ReadAllText(dir.File("preferences.json")));
        Assert.Equal(4, prefs.RootElement.GetProperty("ints").GetProperty("Level").GetInt32());
        Assert.Contains("level 4, seed 9", File.ReadAllText(dir.File("fletch.log")));

        // The stored level is what the next run plays.
        var again = FletchProcess.Run(["--headless", "--frames", "1", "--data-dir", dir.Path]);
        // This run passes no --level, so the 4 has to come from the preferences the first run left
        // in the same folder.
        Assert.Contains("\"level\": 4", LastLine(again.Out));
    }

    [Fact]
    public void A_replay_runs_its_recorded_frames_and_records_them_again_unchanged()
    {
        using var dir = new TempDir();
        string original = dir.File("in.rec"), copy = dir.File("out.rec");
        // A hand-written recording: header lines, then one line per frame with its number, its
        // duration and any touches, each closed by ';'. Frame 5 has no touch, and the empty last
        // element ends the file with a newline.
        File.WriteAllText(original, string.Join('\n',
            TouchRecording.Magic, "seed 5", "level 2", "scene " + DemoContent.Scene, "prefs {\"ints\":{\"Level\":2,\"Tutorial\":1}}",
            "1 0.016666668 0 Began 100 200 ;",
            "2 0.02 0 Moved 110 230.5 ;",
            "3 0.016666668 0 Stationary 110 230.5 ;",
            "4 0.016666668 0 Ended 110 230.5 ;",
            "5 0.016666668", ""));
        var (exit, stdout, err) = FletchProcess.Run(["--headless", "--replay", original, "--record", copy], DemoContent.Env(new()));
        Assert.True(exit == 0, err);
        Assert.Equal("{\"outcome\": \"running\", \"level\": 2, \"score\": 0, \"frames\": 5}", LastLine(stdout));
        var a = TouchRecording.Load(original);
        var b = TouchRecording.Load(copy);
        // Neither seed nor level is given on the command line, so both must have travelled from
        // the header of the first file into the second.
        Assert.Equal(5, b.Seed);
        Assert.Equal(2, b.Level);
        Assert.Equal(a.Frames.Count, b.Frames.Count);
        for (int i = 0; i < a.Frames.Count; i++)
        {
            // Exact equality on purpose: durations such as 0.016666668 must survive reading and
            // writing without a rounding change.
            Assert.Equal(a.Frames[i].DeltaTime, b.Frames[i].DeltaTime);
            Assert.Equal(a.Frames[i].Touches, b.Frames[i].Touches);
        }
        using var prefs = JsonDocument.Parse(b.Preferences!);
        // The Tutorial value came from the recording's prefs line, so finding it in the copy shows
        // that those preferences were carried over.
        Assert.Equal(1, prefs.RootElement.GetProperty("ints").GetProperty("Tutorial").GetInt32());
    }

    [Fact]
    public void A_recorded_keyboard_pause_replays_as_a_pause_and_the_level_ends_as_it_did()
    {
        using var dir = new TempDir();
        string replay = Path.Combine(Fletch.Engine.Application.DataPath, "replays", "level-1.replay");
        var lines = File.ReadAllLines(replay).ToList();
        // Header lines start with a word and frame lines with a digit, so the first line starting
        // with a digit is the first frame.
        int header = lines.FindIndex(l => l.Length > 0 && char.IsDigit(l[0]));
        // 300 frames into the flight Space pauses, for 240 frames of a drag the pause must swallow;
        // P resumes with the next recorded frame. A key's frame is paused or running as a whole.
        int at = header + 300;
        var inserted = new List<string>();
        for (int i = 0; i < 240; i++)
        {
            // Frame 0 carries the Space key and no touch. The drag begins at frame 1, moves
            // through frames 2 to 236 and ends at 237, leaving two frames without a touch before
            // play resumes.
            string touch = i == 0 || i > 237 ? "" : $" 0 {(i == 1 ? "Began" : i == 237 ? "Ended" : "Moved")} {100 + i} 500 ;";
            // The leading 0 is a placeholder; the loop below gives every frame line its real
            // number.
            inserted.Add($"0 0.016666668{touch}{(i == 0 ? " key Space" : "")}");
        }
        // Must come before the insertion, while index at still points to the recorded frame that
        // is to resume the game.
        lines[at] += " key P";
        lines.InsertRange(at, inserted);
        int n = 0;
        for (int i = header; i < lines.Count; i++)
            if (lines[i].Length > 0 && char.IsDigit(lines[i][0])) lines[i] = (++n).ToString(System.Globalization.CultureInfo.InvariantCulture) + lines[i][lines[i].IndexOf(' ')..];
        File.WriteAllLines(dir.File("paused.replay"), lines);

        var plain = FletchProcess.Run(["--headless", "--replay", replay], timeoutSeconds: 120);
        var paused = FletchProcess.Run(["--headless", "--replay", dir.File("paused.replay"), "--data-dir", dir.Path], timeoutSeconds: 120);
        Assert.True(paused.Exit == 0, paused.Err);
        // Cuts the frame count out of the summary, since the paused run is 240 frames longer;
        // outcome, level and score must still agree.
        string Outcome(string line) => System.Text.RegularExpressions.Regex.Replace(LastLine(line), @", ""frames"": \d+", "");
        // Guards the comparison: two runs that both stopped early could be equal without showing
        // anything about the level's end.
        Assert.Contains("\"outcome\": \"completed\"", LastLine(plain.Out));
        Assert.Equal(Outcome(plain.Out), Outcome(paused.Out));
        Assert.Contains("game paused", File.ReadAllText(dir.File("fletch.log")));
    }

    [Fact]
    public void A_players_language_changes_no_file_log_or_summary_the_game_writes()
    {
        string replay = Path.Combine(Fletch.Engine.Application.DataPath, "replays", "level-1.replay");
        // Plays the same replay under the given locale, setting both LANG and LC_ALL, and returns
        // the summary. German is the counterpart because it writes decimals with a comma.
        string Play(string lang, TempDir dir)
        {
            var (exit, stdout, err) = FletchProcess.Run(
                ["--headless", "--replay", replay, "--data-dir", dir.Path, "--record", dir.File("again.rec")],
                new Dictionary<string, string?> { ["LANG"] = lang, ["LC_ALL"] = lang },
                timeoutSeconds: 120);
            Assert.True(exit == 0, err);
            return LastLine(stdout);
        }
        using var plain = new TempDir();
        using var german = new TempDir();
        string a = Play("C.UTF-8", plain), b = Play("de_DE.UTF-8", german);
        Assert.Contains("\"outcome\": \"completed\"", a);
        Assert.Equal(a, b);
        // The same bytes, apart from the data folder's name and the clock.
        string Clean(TempDir d, string file) => System.Text.RegularExpressions.Regex.Replace(
            File.ReadAllText(d.File(file)).Replace(d.Path, "DATA"), "\"time\":\"[^\"]*\"", "\"time\":\"T\"");
        foreach (var file in new[] { "fletch.log", "preferences.json", "PlayerData.save", "again.rec", "analytics.jsonl" })
        {
            // A file may be absent, but then it has to be absent in both runs.
            Assert.Equal(File.Exists(plain.File(file)), File.Exists(german.File(file)));
            if (File.Exists(plain.File(file))) Assert.Equal(Clean(plain, file), Clean(german, file));
        }
        Assert.Contains("0.08 s", File.ReadAllText(german.File("fletch.log"))); // a logged decimal keeps its point
    }

    [Theory]
    [InlineData("--scene nope", 1, "Scene 'nope' not found")]
    [InlineData("--replay /nonexistent/r.rec", 1, "replay file '/nonexistent/r.rec' not found")]
    [InlineData("validate /nonexistent/content", 2, "no folder or file '/nonexistent/content'")]
    [InlineData("edit /nonexistent/level.json", 1, "no file '/nonexistent/level.json'")]
    [InlineData("--frames nine", 2, "whole number")]
    public void Failures_exit_with_their_status_and_message(string line, int status, string message)
    {
        // Splits at every space, so no argument in the rows may contain one.
        var args = line.Split(' ').ToList();
        // validate and edit are commands and have to stay first. Other rows get a headless run
        // capped at two frames, so a failure that did not stop the game would still end quickly.
        if (!args.Contains("validate") && !args.Contains("edit")) args.InsertRange(0, ["--headless", "--frames", "2"]);
        var (exit, _, err) = FletchProcess.Run(args);
        Assert.Equal(status, exit);
        Assert.Contains(message, err);
    }

    [Theory]
    [InlineData(false, "it is missing")]
    [InlineData(true, "it is a folder")]
    public void A_content_folder_without_its_main_scene_is_an_error(bool folderInstead, string said)
    {
        using var dir = new TempDir();
        var content = dir.File("content");
        // Makes either a folder bearing the scene file's name or just an empty scenes folder,
        // which gives the two wordings expected below.
        Directory.CreateDirectory(Path.Combine(content, folderInstead ? "scenes/Main.scene.json" : "scenes"));
        var (exit, stdout, err) = FletchProcess.Run(["--headless", "--frames", "2", "--data-dir", dir.File("data")], new Dictionary<string, string?> { ["FLETCH_CONTENT"] = content });
        Assert.Equal(1, exit);
        Assert.Contains("scenes/Main.scene.json: the game starts from this scene and " + said, err);
        // No summary may appear, since a script reading it would take the failed start for a run.
        Assert.DoesNotContain("\"outcome\"", stdout);
    }

    [Fact]
    public void A_broken_replay_file_names_its_line()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("bad.rec"), TouchRecording.Magic + "\n1 0.016 0 Jumped 1 2 ;\n");
        var (exit, _, err) = FletchProcess.Run(["--headless", "--replay", dir.File("bad.rec")]);
        Assert.Equal(1, exit);
        Assert.Contains("line 2: unknown touch phase 'Jumped'", err);
    }
}
