/*
 * Checks that preferences survive reloads and restarts, and that FilePreferenceStore copes with
 * damaged files, failed writes and paths that are not regular files. A restart is imitated by
 * building a second store over the same path, so whatever it returns must have come from disk.
 * Each test has its own folder, and a memory sink added to Log catches the warnings and errors the
 * store reports. The PlayerPrefs calls go through the store held in Services.Preferences.
 */
using Fletch.Engine;

namespace Fletch.Engine.Tests.Platform;

public class PreferencesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fletch-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();
    /// <summary>
    /// This property hides the File class inside the tests, which is why they write System.IO.File
    /// in full.
    /// </summary>
    private string File => Path.Combine(_dir, "prefs.json");

    public PreferencesTests() => Log.AddSink(_log);

    public void Dispose()
    {
        Log.RemoveSink(_log);
        // A test may end without the folder existing; DirectoryNotFoundException derives from
        // IOException, so that is ignored too.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Values_survive_a_scene_reload_and_a_restart()
    {
        using (var host = new HeadlessHost(TestHost.Options(new HeadlessOptions { Preferences = new FilePreferenceStore(File), SceneSources = [new CodeSceneSource().Add("s", _ => { })] })))
        {
            host.Load("s");
            PlayerPrefs.SetInt("Level", 5);
            PlayerPrefs.SetFloat("Volume", 0.25f);
            PlayerPrefs.SetString("Name", "Ådne");
            SceneManager.LoadScene("s");
            // The step comes after the load request so that the value is read back once the scene
            // has been reloaded.
            host.Step();
            Assert.Equal(5, PlayerPrefs.GetInt("Level"));
        }
        // a new process: a fresh store over the same file
        Services.Preferences = new FilePreferenceStore(File);
        Assert.Equal(5, PlayerPrefs.GetInt("Level"));
        Assert.Equal(0.25f, PlayerPrefs.GetFloat("Volume"));
        Assert.Equal("Ådne", PlayerPrefs.GetString("Name"));
        Assert.Equal(1, PlayerPrefs.GetInt("Missing", 1));
        Assert.Equal(7, PlayerPrefs.GetInt("Volume", 7)); // a float key read as an int gives the default
        PlayerPrefs.DeleteKey("Level");
        Assert.False(PlayerPrefs.HasKey("Level"));
        PlayerPrefs.DeleteAll();
        Assert.False(PlayerPrefs.HasKey("Name"));
        // Another fresh store finds nothing, so DeleteAll reached the disk without a call to Save.
        Assert.False(new FilePreferenceStore(File).TryGet("Name", out _));
    }

    /// <summary>
    /// Here nothing is kept: broken syntax, a root that is not an object, text in place of a
    /// number, 99999999999, which is above int.MaxValue (2147483647), and a section name that is a
    /// lone surrogate.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"ints\": {\"Level\": \"five\"}}")]
    [InlineData("{\"ints\": {\"Level\": 99999999999}}")]
    [InlineData("{\"\\ud800\": {\"Level\": 2}}")]
    public void A_damaged_file_is_moved_aside_logged_and_replaced_by_defaults(string damaged)
    {
        Directory.CreateDirectory(_dir);
        System.IO.File.WriteAllText(File, damaged);
        var store = new FilePreferenceStore(File);
        Assert.False(store.TryGet("Level", out _));
        Assert.NotNull(store.QuarantinedPath);
        // The text set aside must equal the damaged text exactly, so that a player's values can
        // still be recovered by hand.
        Assert.Equal(damaged, System.IO.File.ReadAllText(store.QuarantinedPath!));
        Assert.True(_log.Contains("damaged"));
        store.Set("Level", PrefValue.Of(2));
        // No Save is called, so Set itself must have written a new readable file at the old path.
        Assert.True(new FilePreferenceStore(File).TryGet("Level", out var v) && v.Int == 2);
    }

    /// <summary>
    /// The first readable value wins: 2 from the doubled key, 4 from the doubled section, and the
    /// int 4 over a float of the same name. 1e39 is beyond float's range of about 3.4e38, so it is
    /// dropped while Level stays. With "ints": 0 there is no Level to read, hence null.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\": {\"Level\": 2, \"Level\": 3}}", 2)]
    [InlineData("{\"ints\": {\"Level\": 4}, \"inta\": {\"Stars\": 9}}", 4)]
    [InlineData("{\"ints\": {\"Level\": 4}, \"bools\": {\"Music\": true}}", 4)]
    [InlineData("{\"ints\": 0, \"floats\": {}}", null)]
    [InlineData("{\"ints\": {\"Level\": 4}, \"ints\": {\"Level\": 5}}", 4)]
    [InlineData("{\"ints\": {\"Level\": 4}, \"floats\": {\"Level\": 0.5}}", 4)]
    [InlineData("{\"ints\": {\"Level\": 4}, \"floats\": {\"Volume\": 1e39}}", 4)]
    [InlineData("{\"strings\": {\"Name\": \"\\ud800\"}, \"ints\": {\"Level\": 4}}", 4)]
    [InlineData("{\"ints\": {\"\\udc00\": 1, \"Level\": 4}}", 4)]
    public void Damage_that_keeps_the_json_valid_is_copied_aside_and_the_readable_values_kept(string damaged, int? level)
    {
        Directory.CreateDirectory(_dir);
        System.IO.File.WriteAllText(File, damaged);
        var store = new FilePreferenceStore(File);
        Assert.Equal(level, store.TryGet("Level", out var v) ? (int)v.Int : null);
        // The copy matters even though the store goes on working, because values it could not
        // place, such as Stars, survive only there.
        Assert.Equal(File + ".damaged", store.QuarantinedPath);
        Assert.Equal(damaged, System.IO.File.ReadAllText(store.QuarantinedPath!));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(File + "' is damaged") && l.Message.Contains(File + ".damaged'"));
        store.Save();
        // Save rewrites the preferences file from the values that were kept; the copy must still
        // hold the damaged text afterwards.
        Assert.Equal(damaged, System.IO.File.ReadAllText(store.QuarantinedPath!));
    }

    [Fact]
    public void Bytes_that_are_not_utf8_or_a_huge_file_are_kept_aside_whole()
    {
        Directory.CreateDirectory(_dir);
        // A lead byte with no continuation inside a key: read leniently it would become U+FFFD.
        byte[] badName = [.. "{\"ints\": {\"Le"u8, 0xC3, .. "vel\": 5}}"u8];
        // The second case is ten bytes over SmallFileLimit, so it is set aside for its size.
        foreach (var bytes in new[] { badName, new byte[DataFiles.SmallFileLimit + 10] })
        {
            System.IO.File.WriteAllBytes(File, bytes);
            var store = new FilePreferenceStore(File);
            // 0xC3 opens a two-byte sequence, but "v" cannot continue it. A lenient reader would
            // store 5 under this replaced name, so finding the key would mean that the bytes were
            // changed on reading.
            Assert.False(store.TryGet("Le\uFFFDvel", out _));
            Assert.Equal(bytes, System.IO.File.ReadAllBytes(store.QuarantinedPath!));
            // Removed so that the next round starts with no earlier copy, which would otherwise
            // push its own to a numbered name.
            System.IO.File.Delete(store.QuarantinedPath!);
        }
    }

    [Fact]
    public void Two_damaged_starts_in_a_row_keep_both_copies_and_the_same_damage_keeps_one()
    {
        Directory.CreateDirectory(_dir);
        System.IO.File.WriteAllText(File, "{ first");
        Assert.Equal(File + ".damaged", new FilePreferenceStore(File).QuarantinedPath);
        System.IO.File.WriteAllText(File, "{ second");
        Assert.Equal(File + ".damaged-2", new FilePreferenceStore(File).QuarantinedPath);
        System.IO.File.WriteAllText(File, "{ first");
        // The text matches the existing .damaged copy, so that path is reused. Repeated starts
        // with the same damage therefore do not pile up files, while different damage takes the
        // next free name.
        Assert.Equal(File + ".damaged", new FilePreferenceStore(File).QuarantinedPath);
        Assert.Equal("{ first", System.IO.File.ReadAllText(File + ".damaged"));
        Assert.Equal("{ second", System.IO.File.ReadAllText(File + ".damaged-2"));
        Assert.False(System.IO.File.Exists(File + ".damaged-3"));
    }

    [Fact]
    public void Writes_that_fail_or_values_json_cannot_hold_never_throw_into_the_game()
    {
        Directory.CreateDirectory(_dir);
        var store = new FilePreferenceStore(File);
        store.Set("Level", PrefValue.Of(3));
        foreach (var bad in new[] { float.PositiveInfinity, float.NaN, float.NegativeInfinity })
            store.Set("Volume", PrefValue.Of(bad));
        // JSON numbers cannot express infinity or NaN, so the store refuses such values outright,
        // even in memory, and Level on disk is untouched.
        Assert.False(store.TryGet("Volume", out _));
        Assert.True(new FilePreferenceStore(File).TryGet("Level", out var kept) && kept.Int == 3);

        // A file where the folder should be: every write fails, one error, values stay in memory.
        string blocked = Path.Combine(_dir, "file-not-folder");
        System.IO.File.WriteAllText(blocked, "");
        var unwritable = new FilePreferenceStore(Path.Combine(blocked, "prefs.json"));
        unwritable.Set("Level", PrefValue.Of(7));
        unwritable.Set("Level", PrefValue.Of(8));
        unwritable.DeleteAll();
        unwritable.Save();
        // Two Sets, a DeleteAll and a Save all fail, yet only one error is logged, so a game that
        // saves often does not flood the log.
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("not saved"));
    }

    [Fact]
    public async Task A_folder_or_a_pipe_at_the_path_is_refused_without_reading_it()
    {
        Directory.CreateDirectory(_dir);
        Directory.CreateDirectory(File);
        Assert.Contains("is a folder", Assert.Throws<DataFileException>(() => new FilePreferenceStore(File)).Message);
        // The pipe made below needs the same path, so the folder has to go first.
        Directory.Delete(File);
        if (!OperatingSystem.IsLinux()) return;
        using (var mk = System.Diagnostics.Process.Start("mkfifo", [File])) mk.WaitForExit();
        // Opening a pipe for reading normally blocks until a writer appears. Running it as a task
        // with a time limit turns such a hang into a TimeoutException, which fails the test
        // instead of stalling the run.
        var opening = Task.Run(() => new FilePreferenceStore(File));
        await Assert.ThrowsAsync<DataFileException>(() => opening.WaitAsync(TimeSpan.FromSeconds(10)));
    }
}
