namespace Fletch.Engine;

/// <summary>
/// Runs the engine without a window, one fixed frame at a time: the host tests and replays use.
/// It installs recording services, a scripted touch source, a memory log, a fresh data folder and
/// the asset catalog of the options, registers the component types of the assemblies they name,
/// seeds the random generator, and tears everything down on dispose.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool _ownsDataFolder;
    private readonly string _previousDataPath;
    private readonly AssetCatalog _previousAssets;

    public HeadlessHost(HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        Options = options;
        Services.UseRecording();
        Touches = (ScriptedTouches)Services.Touches;
        Keys = (ScriptedKeys)Services.Keys;
        if (options.Preferences is { } prefs) Services.Preferences = prefs;
        LogSink = new MemoryLogSink();
        Log.AddSink(LogSink);
        if (options.EchoLog) { _echo = new ConsoleLogSink(); Log.AddSink(_echo); }
        _previousDataPath = Application.PersistentDataPath;
        if (options.DataFolder is { } folder) Application.PersistentDataPath = folder;
        else
        {
            Application.PersistentDataPath = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "fletch-test-" + Guid.NewGuid().ToString("N"));
            _ownsDataFolder = true;
        }
        Directory.CreateDirectory(Application.PersistentDataPath);
        Application.Platform = options.Platform;
        Application.ResetForHost();
        Time.ResetAll();
        Input.Reset();
        Rand.Seed(options.Seed);
        _previousAssets = Assets.Use(options.Assets ?? EngineAssets.Catalog());
        foreach (var a in options.ComponentAssemblies) ComponentTypes.Register(a);
        Physics.ResetSettings();
        LayerMask.ResetLayerNames();
        World = new World(options.IsPlaying);
        foreach (var s in options.SceneSources) World.AddSceneSource(s);
    }

    private readonly ConsoleLogSink? _echo;

    public HeadlessOptions Options { get; }

    public World World { get; }

    public ScriptedTouches Touches { get; }

    public ScriptedKeys Keys { get; }

    public MemoryLogSink LogSink { get; }

    public RecordingAnalytics Analytics => (RecordingAnalytics)Services.Analytics;

    public RecordingHaptics Haptics => (RecordingHaptics)Services.Haptics;

    public RecordingUrlOpener Urls => (RecordingUrlOpener)Services.Urls;

    public Scene Scene => World.Scene;

    /// <summary>The frame time <see cref="Step"/> advances by.</summary>
    public float FrameTime { get; set; } = ProjectSettings.HeadlessFrameTime;

    public Scene Load(string sceneName) => World.LoadScene(sceneName);

    public Scene Load(string sceneName, Action<Scene> build) => World.LoadScene(sceneName, build);

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FrameTime"/> each.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Frame(FrameTime);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(frames);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            World.Frame(FrameTime);
        }
        return condition();
    }

    public void Dispose()
    {
        World.Dispose();
        Log.RemoveSink(LogSink);
        if (_echo is not null) Log.RemoveSink(_echo);
        Time.ResetAll();
        Input.Reset();
        Physics.ResetSettings();
        LayerMask.ResetLayerNames();
        if (_ownsDataFolder)
        {
            try { Directory.Delete(Application.PersistentDataPath, recursive: true); } catch (IOException) { }
        }
        Application.PersistentDataPath = _previousDataPath;
        Assets.Use(_previousAssets);
        Services.UseRecording();
    }
}

public sealed record HeadlessOptions
{
    public int Seed { get; init; } = 1;
    public bool IsPlaying { get; init; } = true;
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.LinuxPlayer;
    /// <summary>A data folder to use (kept after dispose); a fresh temporary one when null.</summary>
    public string? DataFolder { get; init; }
    /// <summary>A preference store to use (to carry preferences across hosts); memory when null.</summary>
    public IPreferenceStore? Preferences { get; init; }
    public IReadOnlyList<ISceneSource> SceneSources { get; init; } = [];
    /// <summary>Also print the log to standard error.</summary>
    public bool EchoLog { get; init; }
    /// <summary>The built-in assets and file readers of the run; the engine's alone when null.</summary>
    public AssetCatalog? Assets { get; init; }
    /// <summary>Assemblies besides the engine's whose component types scene files may name.</summary>
    public IReadOnlyList<System.Reflection.Assembly> ComponentAssemblies { get; init; } = [];
}
