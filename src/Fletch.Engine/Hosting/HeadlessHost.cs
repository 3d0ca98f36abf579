namespace Fletch.Engine;

/// <summary>
/// Runs the engine without a window, one fixed frame at a time: the host tests and replays use.
/// It is a headless <see cref="Fletch.Engine.World"/> (recording services, a scripted touch
/// source, a memory log, a data folder of its own, the options' catalog, component types and
/// seed) and the stepping around it; disposing it disposes the world, and nothing else needs undoing.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(HeadlessOptions? options = null)
    {
        Options = options ?? new HeadlessOptions();
        World = new World(Options);
        Touches = (ScriptedTouches)World.State.Services.Touches;
        Keys = (ScriptedKeys)World.State.Services.Keys;
        LogSink = World.LogSink ?? throw new InvalidOperationException("A headless world keeps a memory log.");
    }

    public HeadlessOptions Options { get; }

    public World World { get; }

    public ScriptedTouches Touches { get; }

    public ScriptedKeys Keys { get; }

    public MemoryLogSink LogSink { get; }

    public RecordingAnalytics Analytics => (RecordingAnalytics)World.State.Services.Analytics;

    public RecordingHaptics Haptics => (RecordingHaptics)World.State.Services.Haptics;

    public RecordingUrlOpener Urls => (RecordingUrlOpener)World.State.Services.Urls;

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

    public void Dispose() => World.Dispose();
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
