using Fletch.Engine;
using Fletch.Game;

namespace Fletch.Game.Tests.Persistence;

/// <summary>
/// A headless host whose game data folder is a temporary copy holding the repository's
/// <c>content/config/save.json</c>, so tests use the shipped key and IV and a merge never writes
/// into the real <c>content/</c>.
/// </summary>
internal sealed class SaveTestEnv : IDisposable
{
    public const string ShippedKey = "eUMIcWTAzpgRqbU2L9PhxtzCv7Cak0Ad";
    public const string ShippedIv = "LlJcVqoUhI6KvWtA";

    private readonly string _previousDataPath;

    public SaveTestEnv(IPreferenceStore? prefs = null)
    {
        Host = new HeadlessHost(GameModule.Headless(new HeadlessOptions { Preferences = prefs }));
        _previousDataPath = Application.DataPath;
        DataFolder = Path.Combine(Path.GetTempPath(), "fletch-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(DataFolder, "config"));
        File.Copy(RepoConfigPath(), Path.Combine(DataFolder, "config", "save.json"));
        Application.DataPath = DataFolder;
        EncryptorClass.ReloadConfiguration();
    }

    public HeadlessHost Host { get; }

    public string DataFolder { get; }

    public string SavePath => Application.PersistentDataPath + "/PlayerData.save";

    public string InternalPath => DataFolder + "/PlayerData.save";

    public MemoryLogSink Log => Host.LogSink;

    /// <summary>Creates a save manager on an object that becomes active only after
    /// <paramref name="before"/> ran, as a scene load sets authored fields before creation.</summary>
    public GameSaveHelper CreateHelper(Action<GameSaveHelper>? before = null, string scene = "save")
    {
        GameSaveHelper? helper = null;
        Host.Load(scene, _ =>
        {
            var go = new GameObject("GameSaveHelper");
            go.SetActive(false);
            helper = go.AddComponent<GameSaveHelper>();
            before?.Invoke(helper);
            go.SetActive(true);
        });
        return helper!;
    }

    public int Errors => Log.Lines.Count(l => l.Level == LogLevel.Error);

    public static string RepoConfigPath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "config", "save.json");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("content/config/save.json not found above " + AppContext.BaseDirectory);
    }

    public void Dispose()
    {
        Host.Dispose();
        Application.DataPath = _previousDataPath;
        EncryptorClass.ReloadConfiguration();
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
    }
}
