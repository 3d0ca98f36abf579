using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// Plays the main scene headless at one level number through a <see cref="GameSession"/>, the
/// way the executable's headless run does: fresh preferences (only "Level" set), a seed, the
/// portrait screen, and the touches and key presses of each frame handed in by the caller
/// (keys also through the host's <see cref="HeadlessHost.Keys"/>).
/// </summary>
public class LevelRun : IDisposable
{
    private readonly FrameTouches _touches = new();

    /// <param name="level">the level number stored under "Level"</param>
    /// <param name="seed">the seed of the global random generator</param>
    /// <param name="sources">scene sources tried before the content files (a generated level)</param>
    public LevelRun(int level, int seed = 1, params ISceneSource[] sources)
    {
        Host = new HeadlessHost(GameModule.Headless(new HeadlessOptions { Seed = seed, SceneSources = [new FileSceneSource(), .. sources] }));
        try
        {
            Session = new GameSession(new SessionSetup { Level = level, Seed = seed });
            Session.Install(_touches, Host.Keys);
            Session.Load(Host.World);
        }
        catch
        {
            Host.Dispose(); // a scene that does not load leaves no world running
            throw;
        }
    }

    public HeadlessHost Host { get; }

    public GameSession Session { get; }

    public int Frames { get; private set; }

    public GameManager Game => GameManager.Instance!;
    public ArrowController Arrow => Game._ArrowController!;
    public bool Completed => UIManager.Instance && UIManager.Instance!._LevelCompletePanel is { } p && p.ActiveSelf;
    public bool Lost => Game._GameOver;
    public float Score => StatsManager.Instance!._CurrentScore;

    /// <summary>Runs one frame with these touches.</summary>
    public void Frame(float dt, params Touch[] touches) => Frame(new RecordedFrame(dt, touches));

    /// <summary>Runs one recorded frame: its frame time, touches and key presses.</summary>
    public void Frame(RecordedFrame frame)
    {
        _touches.Next = frame.Touches;
        foreach (var key in frame.Keys) Host.Keys.Press(key);
        Host.World.Frame(Session.NextDeltaTime(frame.DeltaTime));
        Frames++;
    }

    /// <summary>Plays every frame of a recording; stops early when <paramref name="stop"/> holds.</summary>
    public void Play(TouchRecording recording, Func<bool>? stop = null)
    {
        foreach (var frame in recording.Frames)
        {
            if (stop?.Invoke() == true) return;
            Frame(frame);
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    private sealed class FrameTouches : ITouchInput
    {
        public IReadOnlyList<Touch> Next = [];

        public void Read(List<Touch> touches)
        {
            touches.AddRange(Next);
            Next = [];
        }
    }
}
