using System.Text.Json.Nodes;
using Fletch.Desktop.Cli;
using Fletch.Desktop.Platform;
using Fletch.Engine;
using Fletch.Game;

namespace Fletch.Desktop.Hosting;

/// <summary>
/// What every run of the executable sets up before a host takes over: the data folder and the
/// log in it, the preference store, the platform identity, the random seed, the level to play,
/// the scene to load, and a recording to write or replay. Headless runs and replays that are not
/// given a data folder work in a fresh temporary one (deleted at the end), so that a test or a
/// benchmark never changes a player's progress; a replay starts from the preferences stored in
/// its recording, so it sees what the recorded run saw.
/// </summary>
public sealed class DesktopSession : IDisposable
{
    public const string PreferencesFile = "preferences.json";
    public const string LogFile = "fletch.log";

    private readonly List<ILogSink> _sinks = new();
    private readonly bool _ownsDataDir;
    private DataFolderLock? _lock;

    private DesktopSession(LaunchOptions options, string dataDir, bool ownsDataDir)
    {
        Options = options;
        DataDir = dataDir;
        _ownsDataDir = ownsDataDir;
    }

    public LaunchOptions Options { get; }

    public string DataDir { get; }

    public string PreferencesPath => Path.Combine(DataDir, PreferencesFile);

    /// <summary>The run of the game itself: seed, level, scene, replay or recording, and the summary.</summary>
    public GameSession Game { get; private set; } = null!;

    public string SceneName => Game.Setup.Scene;

    public FilePreferenceStore Preferences { get; private set; } = null!;

    /// <summary>Sets everything up; throws <see cref="TouchRecording.FormatException"/> for a bad
    /// replay file and <see cref="DataFolderInUseException"/> when another run holds the data folder
    /// (before anything in it is written, the log included).</summary>
    public static DesktopSession Open(LaunchOptions o, ISceneSource[] sources)
    {
        TouchRecording? recording = o.ReplayPath is { } rp ? TouchRecording.Load(rp) : null;
        bool temp = o.DataDir is null && o.PrintsSummary;
        string dataDir = o.DataDir is { } d ? Path.GetFullPath(d)
            : temp ? Path.Combine(Path.GetTempPath(), "fletch-run-" + Guid.NewGuid().ToString("N"))
            : DefaultDataDir();
        Directory.CreateDirectory(dataDir);
        var s = new DesktopSession(o, dataDir, temp);
        try
        {
            s.Start(recording, sources);
        }
        catch
        {
            s.Dispose(); // a temporary folder goes with the failed start
            throw;
        }
        return s;
    }

    /// <summary>The user's data folder: $XDG_DATA_HOME/fletch (~/.local/share/fletch) or the platform's equivalent.</summary>
    public static string DefaultDataDir() => DataFolder.Default();

    private void Start(TouchRecording? recording, ISceneSource[] sources)
    {
        _lock = DataFolderLock.Acquire(DataDir, out string? lockProblem);
        AddSink(new ConsoleLogSink());
        try
        {
            AddSink(new FileLogSink(DataFiles.ForWriting(DataDir, "/" + LogFile, "log file")));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"No log file this run: {e.Message}");
        }
        if (lockProblem is not null)
            Log.Warning($"No lock on the data folder this run, so a second run on it is not stopped: {lockProblem}");
        if (Options.ScreenshotPath is { } shot && Directory.Exists(shot))
            throw new IOException($"the screenshot path '{Path.GetFullPath(shot)}' is a folder; give a file name");
        Application.PersistentDataPath = DataDir;
        Application.Platform = OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
            : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

        // A replay in a fresh folder starts from the recorded preferences.
        string prefsPath = DataFiles.Confine(DataDir, "/" + PreferencesFile, "preferences file");
        if (recording?.Preferences is { } prefsJson && _ownsDataDir)
            AtomicFile.WriteAllText(prefsPath, prefsJson);
        Preferences = new FilePreferenceStore(prefsPath);
        Services.Preferences = Preferences;
        Services.Analytics = new DesktopAnalytics(DataDir);
        Services.Haptics = new DesktopHaptics();
        Services.Urls = new DesktopUrlOpener();

        int seed = Options.Seed ?? recording?.Seed ?? (Options.PrintsSummary ? 1 : Environment.TickCount);
        string scene;
        try
        {
            scene = SceneCatalog.Resolve(Options.Scene ?? recording?.Scene, sources);
        }
        catch (SceneLoadException e) when (Options.Scene is null && recording?.Scene is not null)
        {
            throw new SceneLoadException($"replay file '{Options.ReplayPath}': {e.Message}");
        }
        var setup = new SessionSetup { Level = Options.Level ?? recording?.Level, Seed = seed, Scene = scene, Replay = recording };
        if (Options.RecordPath is { } path) setup = setup with { Record = OpenRecording(path), ReadPreferences = ReadPreferencesJson };
        Game = new GameSession(setup);
        Log.Info($"fletch: scene '{scene}', level {Game.Level}, seed {seed}, data in {DataDir}, content in {Application.DataPath}");
    }

    private static StreamWriter OpenRecording(string path)
    {
        string full = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            return new StreamWriter(full, append: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"cannot write the recording '{full}': {e.Message}", e);
        }
    }

    private string ReadPreferencesJson()
    {
        try
        {
            return File.Exists(PreferencesPath)
                ? JsonNode.Parse(DataFiles.ReadText(PreferencesPath))?.ToJsonString() ?? "{}"
                : "{}";
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or IOException or UnauthorizedAccessException)
        {
            return "{}";
        }
    }

    private void AddSink(ILogSink sink)
    {
        _sinks.Add(sink);
        Log.AddSink(sink);
    }

    public void Dispose()
    {
        Game?.Dispose(); // null when the start failed before it
        Preferences?.Save();
        foreach (var s in _sinks)
        {
            Log.RemoveSink(s);
            (s as IDisposable)?.Dispose();
        }
        _lock?.Dispose();
        if (_ownsDataDir)
        {
            try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
