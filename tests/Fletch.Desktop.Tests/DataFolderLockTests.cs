using System.Diagnostics;
using Fletch.Desktop.Platform;
using Fletch.Desktop.Tests.Support;

namespace Fletch.Desktop.Tests;

/// <summary>Two runs on one data folder would each write their own copy of the preferences and
/// the save over the other's; the second start is refused before it writes anything.</summary>
public class DataFolderLockTests
{
    [Fact]
    public void A_second_run_on_a_folder_in_use_is_refused_and_a_killed_run_leaves_no_lock()
    {
        using var dir = new TempDir();
        using var first = FletchProcess.Start(["--headless", "--frames", "100000000", "--data-dir", dir.Path]);
        var clock = Stopwatch.StartNew();
        while (!first.Err.Contains("fletch: scene") && !first.HasExited && clock.Elapsed < TimeSpan.FromSeconds(60))
            Thread.Sleep(20);
        Assert.False(first.HasExited, first.Err);
        var before = Files(dir.Path);

        var (exit, _, err) = FletchProcess.Run(["--headless", "--frames", "2", "--data-dir", dir.Path]);
        Assert.Equal(4, exit);
        Assert.Contains($"error: another run of the game is using the data folder '{dir.Path}'", err);
        Assert.DoesNotContain("   at ", err);
        Assert.Equal(before, Files(dir.Path));
        // The log is shared by every run on the folder: only the first one's start is in it.
        Assert.Single(File.ReadAllLines(dir.File("fletch.log")), l => l.Contains("fletch: scene", StringComparison.Ordinal));

        first.Kill();
        first.WaitForExit();
        var (again, _, againErr) = FletchProcess.Run(["--headless", "--frames", "2", "--data-dir", dir.Path]);
        Assert.True(again == 0, againErr);
    }

    // The files in the folder and their sizes, the log aside (the first run may still be writing it).
    private static SortedDictionary<string, long> Files(string dir) =>
        new(Directory.GetFiles(dir).Where(f => !f.EndsWith("fletch.log", StringComparison.Ordinal))
            .ToDictionary(f => Path.GetFileName(f), f => new FileInfo(f).Length));

    [Fact]
    public void The_lock_is_let_go_when_the_run_ends()
    {
        using var dir = new TempDir();
        using (DataFolderLock.Acquire(dir.Path, out _))
            Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(dir.Path, out _));
        using (var again = DataFolderLock.Acquire(dir.Path, out string? problem))
            Assert.True(again is not null, problem);
    }

    [Fact]
    public void A_folder_where_the_lock_file_cannot_be_made_still_plays_and_says_so()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File("fletch.lock"));
        var (exit, _, err) = FletchProcess.Run(["--headless", "--frames", "5", "--data-dir", dir.Path]);
        Assert.True(exit == 0, err);
        Assert.Contains("No lock on the data folder this run", err);
    }
}
