/*
 * Checks, on real temporary folders, how DataFiles.Confine turns a game's file name into a path
 * inside the data folder, and how AtomicFile.WriteAllText clears temporary files left beside its
 * target. The constructor builds a data folder and an outside folder joined by symbolic links, and
 * Dispose deletes the tree. xUnit creates a new instance for each test case, so the cases share no
 * files.
 */
using Fletch.Engine;

namespace Fletch.Engine.Tests.Platform;

public sealed class DataFilesTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "fletch-datafiles-" + Guid.NewGuid().ToString("N"));
    private string Data => Path.Combine(_root, "data");
    private string Outside => Path.Combine(_root, "outside");

    public DataFilesTests()
    {
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Outside);
        Directory.CreateDirectory(Path.Combine(Data, "sub"));
        Directory.CreateSymbolicLink(Path.Combine(Data, "out-link"), Outside);
        Directory.CreateSymbolicLink(Path.Combine(Data, "in-link"), Path.Combine(Data, "sub"));
        File.WriteAllText(Path.Combine(Outside, "x.save"), "not the game's");
        // The link's target is an existing file, so this case differs from the dangling link
        // below, whose "missing" folder is not created.
        File.CreateSymbolicLink(Path.Combine(Data, "file-out.save"), Path.Combine(Outside, "x.save"));
        File.CreateSymbolicLink(Path.Combine(Data, "dangling.save"), Path.Combine(Outside, "missing", "x.save"));
    }

    public void Dispose()
    {
        // The recursive delete removes the links themselves and does not follow them.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("/PlayerData.save", "PlayerData.save")]
    [InlineData("/sub/../PlayerData.save", "PlayerData.save")]
    [InlineData("//PlayerData.save", "PlayerData.save")]
    [InlineData("/in-link/x.save", "in-link/x.save")]
    public void Names_that_stay_in_the_folder_resolve_inside_it(string name, string expected)
        => Assert.Equal(Path.Combine(Data, expected), DataFiles.Confine(Data, name, "the field"));

    /// <summary>
    /// Names are joined to the folder as text, so the leading slash matters. In
    /// "/sub/../../outside/x" the first ".." returns to data and the second climbs above it.
    /// </summary>
    [Theory]
    [InlineData("/../outside/x.txt", "leaves the data folder")]
    [InlineData("PlayerData.save", "leaves the data folder")] // no separator: a sibling of the folder
    [InlineData("/sub/../../outside/x", "leaves the data folder")]
    [InlineData("/", "leaves the data folder")]
    [InlineData("", "not a file name")]
    [InlineData("/out-link/x.save", "symbolic link that leads out")]
    [InlineData("/file-out.save", "symbolic link that leads out")]
    [InlineData("/dangling.save", "leads nowhere")]
    public void Names_that_leave_the_folder_are_refused_naming_the_field(string name, string why)
    {
        var e = Assert.Throws<DataFileException>(() => DataFiles.Confine(Data, name, "GameSaveHelper._SaveFileName"));
        Assert.Contains("GameSaveHelper._SaveFileName", e.Message);
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void Temporary_files_left_by_dead_writers_are_removed_and_live_ones_kept()
    {
        string target = Path.Combine(Data, "prefs-clean.json");
        // The number in the name stands for the writer's process id. 2147483646 is int.MaxValue -
        // 1, far above the ids Linux hands out, so no such process is found.
        string dead = Path.Combine(Data, ".prefs-clean.json.2147483646.tmp");
        string live = Path.Combine(Data, ".prefs-clean.json.1.tmp"); // pid 1 is always running
        string other = Path.Combine(Data, ".other.json.2147483646.tmp");
        foreach (var f in new[] { dead, live, other }) File.WriteAllText(f, "partial");
        AtomicFile.WriteAllText(target, "new");
        Assert.False(File.Exists(dead));
        Assert.True(File.Exists(live));
        Assert.True(File.Exists(other));
        Assert.Equal("new", File.ReadAllText(target));
        // Only the live writer's file may match, which also shows that this write left no
        // temporary file of its own. The target has no leading dot, so the pattern skips it.
        Assert.Single(Directory.GetFiles(Data, ".prefs-clean.json.*"));
    }
}
