using System.Formats.Tar;
using System.IO.Compression;
using Fletch.Desktop.Platform;
using Fletch.Desktop.Tests.Support;

namespace Fletch.Desktop.Tests.Release;

/// <summary>
/// The archives a player downloads: unpacked outside the checkout, the Linux build plays a level
/// to its end with nothing but its own folder, and the others hold what their desktop needs.
/// </summary>
[Collection(PublishedArchives.Collection)]
public class ReleaseArchiveTests(PublishedArchives published)
{
    private static readonly string[] EveryArchiveHas =
        ["fletch/README.txt", "fletch/FONT-LICENSE.txt", "fletch/content/scenes/Main.scene.json", "fletch/content/levels/Level_8.level.json", "fletch/content/config/save.json"];

    private string Unpacked(string rid)
    {
        string into = Path.Combine(published.Root, "unpacked-" + rid);
        if (Directory.Exists(into)) return Path.Combine(into, "fletch");
        Directory.CreateDirectory(into);
        var tar = Command.Run("tar", ["-xzf", published.Archive(rid), "-C", into], into);
        Assert.True(tar.Exit == 0, tar.Err);
        Assert.Equal(["fletch"], Directory.GetFileSystemEntries(into).Select(Path.GetFileName));
        return Path.Combine(into, "fletch");
    }

    [LinuxFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void The_linux_build_unpacked_anywhere_plays_a_level_replay_to_the_end()
    {
        string game = Unpacked("linux-x64");
        foreach (var f in EveryArchiveHas.Concat(["fletch/libraylib.so", "fletch/fletch.desktop", "fletch/icons/fletch-256.png"]))
            Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(game)!, f)), $"the archive has no {f}");
        foreach (var exe in (string[])["fletch", "install.sh"])
            Assert.True(File.GetUnixFileMode(Path.Combine(game, exe)).HasFlag(UnixFileMode.UserExecute), $"{exe} is not executable");

        // Started from elsewhere, by its full path: no checkout, no SDK, no working-directory content.
        string exePath = Path.Combine(game, "fletch");
        var version = Command.Run(exePath, ["--version"], "/");
        Assert.True(version.Exit == 0, version.Err);
        Assert.Equal(BuildInfo.VersionLine, version.Out.Trim());
        string commit = Command.Run("git", ["rev-parse", "HEAD"], Repo.Root).Out.Trim();
        Assert.Contains($"(commit {commit[..12]})", version.Out);

        using var data = new TempDir();
        var run = Command.Run(exePath, ["--headless", "--replay", Path.Combine(game, "content", "replays", "level-1.replay"), "--data-dir", data.Path], "/", timeoutSeconds: 180);
        Assert.True(run.Exit == 0, run.Err);
        Assert.Contains("{\"outcome\": \"completed\", \"level\": 1,", run.Out);
        Assert.Contains($"content in {Path.Combine(game, "content")}", File.ReadAllText(data.File("fletch.log")));
    }

    public static TheoryData<string, string, string> OtherDesktops => new()
    {
        { "win-x64", "fletch/fletch.exe", "fletch/raylib.dll" },
        { "osx-x64", "fletch/fletch", "fletch/libraylib.dylib" },
        { "osx-arm64", "fletch/fletch", "fletch/libraylib.dylib" },
    };

    [Theory]
    [MemberData(nameof(OtherDesktops))]
    public void The_other_archives_hold_their_executable_native_library_and_content(string rid, string exe, string native)
    {
        var entries = ReadEntries(published.Archive(rid));
        Assert.All(entries.Keys, name => Assert.StartsWith("fletch/", name));
        foreach (var f in EveryArchiveHas.Append(native))
            Assert.True(entries.ContainsKey(f), $"{rid}: no {f}");
        Assert.DoesNotContain("fletch/install.sh", entries.Keys);

        var (head, executable) = entries[exe];
        Assert.True(executable, $"{rid}: {exe} is not marked executable");
        if (rid == "win-x64")
        {
            Assert.Equal("MZ"u8.ToArray(), head[..2]);
        }
        else
        {
            // A 64-bit Mach-O of the right processor: x86-64 (0x01000007) or arm64 (0x0100000C).
            Assert.Equal(new byte[] { 0xCF, 0xFA, 0xED, 0xFE }, head[..4]);
            Assert.Equal(rid == "osx-arm64" ? 0x0100000C : 0x01000007, BitConverter.ToInt32(head, 4));
            // Signed (ad hoc at least): macOS on arm64 kills unsigned code at its first instruction.
            Assert.True(LoadCommands(head).Contains(0x1D), $"{rid}: {exe} has no code signature (LC_CODE_SIGNATURE)");
        }
    }

    /// <summary>The load command kinds of a 64-bit Mach-O whose header and commands are in <paramref name="head"/>.</summary>
    private static List<int> LoadCommands(byte[] head)
    {
        int count = BitConverter.ToInt32(head, 16);
        var kinds = new List<int>();
        for (int i = 0, at = 32; i < count && at + 8 <= head.Length; i++)
        {
            kinds.Add(BitConverter.ToInt32(head, at));
            at += BitConverter.ToInt32(head, at + 4);
        }
        return kinds;
    }

    /// <summary>Every file in the archive: its first bytes, and whether it may be run (always true in a zip, which has no such mark).</summary>
    private static Dictionary<string, (byte[] Head, bool Executable)> ReadEntries(string archive)
    {
        var entries = new Dictionary<string, (byte[], bool)>();
        static byte[] Head(Stream s)
        {
            var b = new byte[64 * 1024]; // a Mach-O header with its load commands
            int n = s.ReadAtLeast(b, b.Length, throwOnEndOfStream: false);
            return b[..n];
        }
        if (archive.EndsWith(".zip", StringComparison.Ordinal))
        {
            using var zip = ZipFile.OpenRead(archive);
            foreach (var e in zip.Entries.Where(e => !e.FullName.EndsWith('/')))
            {
                using var s = e.Open();
                entries[e.FullName] = (Head(s), true);
            }
            return entries;
        }
        using var gz = new GZipStream(File.OpenRead(archive), CompressionMode.Decompress);
        using var tar = new TarReader(gz);
        while (tar.GetNextEntry() is { } e)
        {
            if (e.EntryType is not (TarEntryType.RegularFile or TarEntryType.V7RegularFile)) continue;
            entries[e.Name] = (e.DataStream is { } s ? Head(s) : [], e.Mode.HasFlag(UnixFileMode.UserExecute));
        }
        return entries;
    }
}

/// <summary>The Linux archive's install.sh and desktop entry, in a home folder of the test's own.</summary>
[Collection(PublishedArchives.Collection)]
public class DesktopInstallTests(PublishedArchives published)
{
    [DesktopEntryFact]
    public void Installed_for_the_user_it_validates_starts_from_its_entry_and_uninstalls_without_a_trace()
    {
        string unpacked = Path.Combine(published.Root, "install-src");
        Directory.CreateDirectory(unpacked);
        Assert.Equal(0, Command.Run("tar", ["-xzf", published.Archive("linux-x64"), "-C", unpacked], unpacked).Exit);
        string install = Path.Combine(unpacked, "fletch", "install.sh");

        using var home = new TempDir();
        string xdgData = Path.Combine(home.Path, "xdg data"); // a space, as some homes have
        Directory.CreateDirectory(Path.Combine(home.Path, "Documents"));
        var before = Tree(home.Path);
        var env = new Dictionary<string, string?>
        {
            ["HOME"] = home.Path,
            ["XDG_DATA_HOME"] = xdgData,
            ["DISPLAY"] = TestDisplay.Display,
            // What the desktop's own libraries keep (the GL driver's shader cache, the sound
            // server's client files) goes elsewhere: the home shows only what the game and install.sh leave.
            ["MESA_SHADER_CACHE_DISABLE"] = "true",
            ["XDG_CONFIG_HOME"] = Path.Combine(published.Root, "desktop-config"),
            ["XDG_CACHE_HOME"] = Path.Combine(published.Root, "desktop-cache"),
        };

        var r = Command.Run("sh", [install, "--user"], "/", env);
        Assert.True(r.Exit == 0, r.Err);
        string entry = Path.Combine(xdgData, "applications", "fletch.desktop");
        var valid = Command.Run("desktop-file-validate", [entry], "/");
        Assert.True(valid.Exit == 0 && valid.Out.Trim().Length == 0, valid.Out + valid.Err);
        foreach (int size in GameIcon.Sizes)
            Assert.True(File.Exists(Path.Combine(xdgData, "icons", "hicolor", $"{size}x{size}", "apps", "fletch.png")), $"no {size} px icon");
        Assert.True(File.Exists(Path.Combine(home.Path, ".local", "bin", "fletch")));

        // Start it the way the menu does, from the entry's Exec line, for a screenshot.
        string exec = File.ReadAllLines(entry).Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))[5..].Trim('"');
        Assert.Equal(Path.Combine(home.Path, ".local", "lib", "fletch", "fletch"), exec);
        string shot = Path.Combine(published.Root, "installed-shot.png");
        var played = Command.Run(exec, ["--frames", "120", "--screenshot", shot], "/", env);
        Assert.True(played.Exit == 0, played.Err);
        var png = PngImage.Load(shot);
        Assert.True(png.ColourGroups() >= 6, $"the screenshot shows {png.ColourGroups()} colours");
        // Its data went where XDG_DATA_HOME says.
        Assert.True(File.Exists(Path.Combine(xdgData, "fletch", "preferences.json")), "no preferences in $XDG_DATA_HOME/fletch");

        r = Command.Run("sh", [install, "--uninstall"], "/", env);
        Assert.True(r.Exit == 0, r.Err);
        Assert.Contains("progress stays", r.Out);
        Assert.Equal(before.Append("xdg data").Concat(Tree(Path.Combine(xdgData)).Select(p => Path.Combine("xdg data", p))).Order(),
            Tree(home.Path).Order());
        Assert.All(Tree(xdgData), p => Assert.StartsWith("fletch", p));

        r = Command.Run("sh", [install, "--uninstall", "--purge"], "/", env);
        Assert.True(r.Exit == 0, r.Err);
        Assert.Equal(before.Append("xdg data"), Tree(home.Path));
    }

    /// <summary>Every file and folder under <paramref name="root"/>, relative to it, sorted.</summary>
    private static List<string> Tree(string root) =>
        Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(root, p)).Order(StringComparer.Ordinal).ToList();
}

/// <summary>Runs the Linux build, so only on Linux.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "the Linux build runs on Linux only";
    }
}

/// <summary>Needs a window and desktop-file-validate (apt-get install desktop-file-utils).</summary>
public sealed class DesktopEntryFactAttribute : FactAttribute
{
    public DesktopEntryFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "the desktop entry is for Linux";
        else if (TestDisplay.Unavailable is { } why) Skip = why;
        else if (Command.Which("desktop-file-validate") is null) Skip = "desktop-file-validate is not installed (apt-get install desktop-file-utils)";
    }
}
