using Fletch.Engine;

namespace Fletch.Engine.Tests.Platform;

public class PreferencesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fletch-prefs-" + Guid.NewGuid().ToString("N"));
    private string File => Path.Combine(_dir, "prefs.json");

    public void Dispose()
    {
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
        Assert.False(new FilePreferenceStore(File).TryGet("Name", out _));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"ints\": {\"Level\": \"five\"}}")]
    [InlineData("{\"ints\": {\"Level\": 99999999999}}")]
    public void A_damaged_file_is_moved_aside_logged_and_replaced_by_defaults(string damaged)
    {
        Directory.CreateDirectory(_dir);
        System.IO.File.WriteAllText(File, damaged);
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var store = new FilePreferenceStore(File);
            Assert.False(store.TryGet("Level", out _));
            Assert.NotNull(store.QuarantinedPath);
            Assert.Equal(damaged, System.IO.File.ReadAllText(store.QuarantinedPath!));
            Assert.True(log.Contains("damaged"));
            store.Set("Level", PrefValue.Of(2));
            Assert.True(new FilePreferenceStore(File).TryGet("Level", out var v) && v.Int == 2);
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }
}
