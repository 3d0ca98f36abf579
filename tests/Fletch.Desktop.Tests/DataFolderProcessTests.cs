/*
 * Runs the game's executable as a child process through FletchProcess and judges it from outside,
 * by its exit status, its error text and what it leaves on disk. Tests that need files make their
 * own TempDir, so they share no state. Status 2 goes with arguments refused for their text, status
 * 1 with a path or content that turns out unusable. Where a test rejects "   at ", it rejects the
 * start of a .NET stack trace line: the failure must be reported, not escape as an unhandled
 * exception.
 */
using Fletch.Desktop.Tests.Support;

namespace Fletch.Desktop.Tests;

/// <summary>The executable against odd arguments and odd things in its data folder: one error
/// line, its exit status, and the player's files as they were.</summary>
public class DataFolderProcessTests
{
    /// <summary>
    /// Each row holds the arguments, the expected status and the text that must follow "error: ".
    /// The single space after --screenshot must be refused just as an empty text is. /dev/zero
    /// exists and opens but never ends, so it has to be refused by its kind before anything reads
    /// it through. A file cannot be created directly in /proc, even by root, so that row fails
    /// whoever runs the tests.
    /// </summary>
    public static TheoryData<string[], int, string> OddArguments() => new()
    {
        { ["--headless", "--frames", "2", "--data-dir", ""], 2, "--data-dir needs a path, not an empty text" },
        { ["--headless", "--frames", "2", "--record", ""], 2, "--record needs a path" },
        { ["--headless", "--replay", ""], 2, "--replay needs a path" },
        { ["--frames", "2", "--screenshot", " "], 2, "--screenshot needs a path" },
        { ["edit", "levels/level-1.json", "--out", ""], 2, "--out needs a value, not an empty text" },
        { ["edit", ""], 2, "FILE is an empty text" },
        { ["--headless", "--replay", "/dev/zero"], 1, "replay file '/dev/zero' is not a regular file" },
        { ["--headless", "--frames", "2", "--record", "/proc/fletch.rec"], 1, "cannot write the recording '/proc/fletch.rec'" },
    };

    [Theory]
    [MemberData(nameof(OddArguments))]
    public void Odd_arguments_give_one_error_line_and_their_status(string[] args, int status, string message)
    {
        using var tmp = new TempDir();
        // TMPDIR steers the temporary folder of a run without a usable --data-dir into tmp, where
        // leftovers can be looked for. The time limit bounds a run that hangs on its input.
        var (exit, _, err) = FletchProcess.Run(args, new Dictionary<string, string?> { ["TMPDIR"] = tmp.Path }, timeoutSeconds: 30);
        Assert.Equal(status, exit);
        Assert.Contains("error: " + message, err);
        Assert.DoesNotContain("   at ", err);
        // A failed start takes its temporary data folder with it.
        Assert.Empty(Directory.GetFileSystemEntries(tmp.Path, "fletch-run-*"));
    }

    [Fact]
    public void A_content_variable_naming_no_folder_is_an_error_not_a_fallback()
    {
        // Success here would mean that content was found elsewhere and the wrong setting hidden.
        var (exit, _, err) = FletchProcess.Run(["--headless", "--frames", "2"], new Dictionary<string, string?> { ["FLETCH_CONTENT"] = "/nonexistent/content" });
        Assert.Equal(1, exit);
        Assert.Contains("error: FLETCH_CONTENT names '/nonexistent/content', which is not a folder", err);
    }

    [Fact]
    public void A_folder_where_the_preferences_file_should_be_stops_the_start_and_stays()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File("preferences.json"));
        // The file inside shows whether the folder was emptied or replaced to make room for new
        // preferences: the last read would then fail or give other text.
        File.WriteAllText(dir.File("preferences.json/keep.txt"), "mine");
        var (exit, _, err) = FletchProcess.Run(["--headless", "--frames", "2", "--data-dir", dir.Path]);
        Assert.Equal(1, exit);
        Assert.Contains($"error: preferences file '{dir.File("preferences.json")}' is a folder", err);
        Assert.Equal("mine", File.ReadAllText(dir.File("preferences.json/keep.txt")));
    }

    [Fact]
    public void The_log_and_analytics_are_never_written_through_links_that_lead_out()
    {
        using var dir = new TempDir();
        using var outside = new TempDir();
        foreach (var name in new[] { "fletch.log", "analytics.jsonl" })
        {
            // The links are in place before the start, so opening either name for writing would
            // reach the file outside. Comparing the whole text catches an append as well as a
            // truncation.
            File.WriteAllText(outside.File(name), "not the game's");
            File.CreateSymbolicLink(dir.File(name), outside.File(name));
        }
        var (exit, _, err) = FletchProcess.Run(["--headless", "--frames", "5", "--data-dir", dir.Path]);
        // Refusing the links must not stop the game: it plays on without a log and says so.
        Assert.True(exit == 0, err);
        Assert.Contains("No log file this run", err);
        foreach (var name in new[] { "fletch.log", "analytics.jsonl" })
            Assert.Equal("not the game's", File.ReadAllText(outside.File(name)));
    }

    /// <summary>
    /// A check that looked only for ".." would catch the first name and miss the second, which has
    /// no leading slash.
    /// </summary>
    [Theory]
    [InlineData("/../outside/x.txt")]
    [InlineData("PlayerData.save")]
    public void Validate_refuses_a_save_file_name_that_leaves_the_data_folder(string name)
    {
        using var content = new TempDir();
        Directory.CreateDirectory(content.File("scenes"));
        string scene = content.File("scenes/Save.scene.json");
        // The name goes into the JSON unescaped, so a new row must not hold quotes or backslashes.
        File.WriteAllText(scene, "{\"objects\": [{\"id\": \"save\", \"name\": \"Save\", \"components\": {\"GameSaveHelper\": {\"_DeleteDataFile\": true, \"_SaveFileName\": \"" + name + "\"}}}]}");
        var (exit, stdout, err) = FletchProcess.Run(["validate", scene]);
        Assert.Equal(1, exit);
        // Both streams are joined because the test does not fix which of them carries the
        // findings.
        Assert.Contains($"scenes/Save.scene.json", stdout + err);
        Assert.Contains($"field 'GameSaveHelper._SaveFileName': '{name}' leaves the data folder", stdout + err);
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_is_one_error_line()
    {
        using var dir = new TempDir();
        // The first target is an existing folder; the second lies in a folder that does not exist
        // and cannot be made under /proc. Both runs use the same data folder, one after the other.
        foreach (var (shot, message) in new[] { (dir.Path, "is a folder"), ("/proc/fletch/shot.png", "could not write the screenshot") })
        {
            var (exit, _, err) = FletchProcess.Run(["--frames", "2", "--screenshot", shot, "--data-dir", dir.File("data")], FletchProcess.WindowEnv());
            Assert.Equal(1, exit);
            Assert.Contains(message, err);
            Assert.DoesNotContain("   at ", err);
        }
    }
}
