/*
 * Checks two pure text results: the data folder chosen for an operating system, and the version
 * line built from an informational version string. The environment lookup and the home folder are
 * passed in, so the rows for all three systems run on any machine.
 */
using Fletch.Desktop.Platform;

namespace Fletch.Desktop.Tests.Platform;

public class DataFolderTests
{
    [Theory]
    [InlineData(DesktopOs.Linux, "XDG_DATA_HOME", "/data/alice", "/data/alice/fletch")]
    [InlineData(DesktopOs.Linux, "XDG_DATA_HOME", "", "/home/alice/.local/share/fletch")]
    [InlineData(DesktopOs.Linux, "XDG_DATA_HOME", "relative/dir", "/home/alice/.local/share/fletch")] // relative: ignored, as the XDG rules say
    [InlineData(DesktopOs.Linux, null, null, "/home/alice/.local/share/fletch")]
    [InlineData(DesktopOs.Windows, "LOCALAPPDATA", @"C:\Users\alice\AppData\Local", @"C:\Users\alice\AppData\Local/Fletch")]
    [InlineData(DesktopOs.Windows, null, null, "/home/alice/AppData/Local/Fletch")]
    [InlineData(DesktopOs.MacOS, "XDG_DATA_HOME", "/data/alice", "/home/alice/Library/Application Support/Fletch")]
    public void Each_desktop_keeps_the_data_in_its_usual_per_user_place(DesktopOs os, string? variable, string? value, string expected)
    {
        // Answers for the row's one variable and returns null for the rest. A row whose variable
        // is null therefore describes an environment where nothing is set.
        string? Env(string name) => name == variable ? value : null;
        Assert.Equal(expected, DataFolder.For(os, Env, "/home/alice"));
    }

    /// <summary>
    /// The part after '+' is the commit, shown by its first 12 characters; a missing or empty part
    /// reads "unknown".
    /// </summary>
    [Theory]
    [InlineData("1.0.0+5718804ddea5d1eb20d7a6dabf6bd8007ef8ad6b", "fletch 1.0.0 (commit 5718804ddea5)")]
    [InlineData("1.2.3", "fletch 1.2.3 (commit unknown)")]
    [InlineData("1.2.3+", "fletch 1.2.3 (commit unknown)")]
    public void The_version_line_names_the_version_and_the_commit(string informational, string line)
    {
        Assert.Equal(line, BuildInfo.Describe(informational));
    }
}
