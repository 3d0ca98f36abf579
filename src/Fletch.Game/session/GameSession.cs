using System.Globalization;
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// One run of the game on a world, as the window, the headless runner, the bench and the tests
/// all make it: the seed, the level stored under "Level" and the run summary reset to it, the
/// touch and key sources (a replay, live ones, either one recorded), the frame time of each
/// frame (the recorded one while replaying), the scene loaded for the portrait screen, and the
/// one-line summary at the end. The host brings the world, its services and the preference store
/// first: the level is read from and written to the installed preferences.
/// </summary>
public sealed class GameSession : IDisposable
{
    /// <summary>The game's one scene (content/scenes/Main.scene.json).</summary>
    public const string MainScene = "Main";

    /// <summary>The screen a run without a window lays out for: portrait, 540 × 960 pixels.</summary>
    public static readonly Vector2 PortraitScreen = new(540f, 960f);

    /// <summary>The frame time of a run without a window: sixty frames a second.</summary>
    public const float FrameTime = ProjectSettings.HeadlessFrameTime;

    public GameSession(SessionSetup setup)
    {
        Setup = setup;
        Rand.Seed(setup.Seed);
        if (setup.Level is { } level) PlayerPrefs.SetInt(DataStrings._Level, level);
        Level = PlayerPrefs.GetInt(DataStrings._Level, 1);
        GameReport.Reset(Level);
        if (setup.Replay is { } replay) Replay = new ReplayTouchInput(replay);
        if (setup.Record is { } writer)
        {
            TouchRecording.WriteHeader(writer, setup.Seed, Level, setup.Scene, setup.ReadPreferences?.Invoke() ?? "{}");
            Recorder = new RecordingTouchInput((ITouchInput?)Replay ?? NoInput.Instance, writer);
        }
    }

    public SessionSetup Setup { get; }

    /// <summary>The level played: the one asked for, else the stored one.</summary>
    public int Level { get; }

    public ReplayTouchInput? Replay { get; }

    public RecordingTouchInput? Recorder { get; }

    /// <summary>True once a replayed run has read every recorded frame.</summary>
    public bool ReplayEnded => Replay is { Finished: true };

    /// <summary>
    /// Installs the run's touch and key sources: the replay's, or the live ones given (none when
    /// not given), each passed through the recorder when the run is recorded.
    /// </summary>
    public void Install(ITouchInput? liveTouches = null, IKeyInput? liveKeys = null)
    {
        ITouchInput touches = (ITouchInput?)Replay ?? liveTouches ?? NoInput.Instance;
        IKeyInput keys = (IKeyInput?)Replay ?? liveKeys ?? NoInput.Instance;
        if (Recorder is not null)
        {
            Recorder.Inner = touches;
            Recorder.InnerKeys = keys;
            touches = Recorder;
            keys = Recorder;
        }
        Services.Touches = touches;
        Services.Keys = keys;
    }

    /// <summary>Loads the run's scene into <paramref name="world"/>, laid out for the setup's screen.</summary>
    public Scene Load(World world)
    {
        Input.ScreenSize = Setup.ScreenSize;
        return world.LoadScene(Setup.Scene);
    }

    /// <summary>The frame time for the coming frame: the recorded one while replaying, else <paramref name="live"/>.</summary>
    public float NextDeltaTime(float live)
    {
        float dt = Replay is { Finished: false } r ? r.NextDeltaTime(live) : live;
        Recorder?.BeginFrame(dt);
        return dt;
    }

    /// <summary>
    /// Runs the loaded scene without a window at <see cref="FrameTime"/> a frame (or the recorded
    /// frame times), for <paramref name="frames"/> frames, else until the replay ends; stops early
    /// when the game asks to quit. Returns the number of frames run.
    /// </summary>
    public int RunHeadless(World world, int? frames)
    {
        int run = 0;
        while (!Application.QuitRequested)
        {
            if (frames is { } n ? run >= n : Replay is null || Replay.Finished) break;
            world.Frame(NextDeltaTime(FrameTime));
            run++;
        }
        return run;
    }

    /// <summary>How the run stands: "completed, score 155".</summary>
    public static string Outcome =>
        $"{GameReport.OutcomeName(GameReport.Outcome)}, score {WholeScore().ToString(CultureInfo.InvariantCulture)}";

    /// <summary>The one-line JSON summary of a headless run or a replay.</summary>
    public static string Summary(int frames) => string.Create(CultureInfo.InvariantCulture,
        $"{{\"outcome\": \"{GameReport.OutcomeName(GameReport.Outcome)}\", \"level\": {GameReport.Level}, \"score\": {WholeScore()}, \"frames\": {frames}}}");

    private static long WholeScore() => float.IsFinite(GameReport.Score) ? (long)MathF.Truncate(GameReport.Score) : 0;

    /// <summary>Writes the last recorded frame and closes the recording.</summary>
    public void Dispose() => Recorder?.Dispose();

    /// <summary>No touches and no keys: a run without live input.</summary>
    private sealed class NoInput : ITouchInput, IKeyInput
    {
        public static readonly NoInput Instance = new();

        public void Read(List<Touch> touches) { }

        public void Read(List<Key> pressed) { }
    }
}
