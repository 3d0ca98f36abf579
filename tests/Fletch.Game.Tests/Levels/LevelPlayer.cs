using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.Levels;

/// <summary>
/// Plays the main scene headless at one level number, the way the executable's headless run
/// does: fresh preferences (only "Level" set), seed 1, a 540 × 960 portrait screen, 1/60 s frames,
/// and the touches of each frame fed from a list.
/// </summary>
public sealed class LevelPlayer : IDisposable
{
    public const float Width = 540f, Height = 960f;

    private readonly FrameTouches _touches = new();

    public LevelPlayer(int level, int seed = 1)
    {
        Host = new HeadlessHost(GameModule.Headless(new HeadlessOptions { Seed = seed, SceneSources = [new FileSceneSource()] }));
        Services.Touches = _touches;
        Input.ScreenSize = new Vector2(Width, Height);
        PlayerPrefs.SetInt("Level", level);
        Host.Load("Main");
    }

    public HeadlessHost Host { get; }

    public int Frames { get; private set; }

    public static string ContentPath(string relative) => Path.Combine(Application.DataPath, relative);

    public GameManager Game => GameManager.Instance!;
    public ArrowController Arrow => Game._ArrowController!;
    public bool Completed => UIManager.Instance && UIManager.Instance!._LevelCompletePanel is { } p && p.ActiveSelf;
    public bool Lost => Game._GameOver;
    public float Score => StatsManager.Instance!._CurrentScore;

    /// <summary>Runs one frame with these touches.</summary>
    public void Frame(float dt, params Touch[] touches)
    {
        _touches.Next = touches;
        Host.World.Frame(dt);
        Frames++;
    }

    /// <summary>Plays every frame of a replay; stops early when <paramref name="stop"/> holds.</summary>
    public void Play(ReplayFile replay, Func<bool>? stop = null)
    {
        foreach (var (dt, touches) in replay.Frames)
        {
            if (stop?.Invoke() == true) return;
            Frame(dt, touches);
        }
    }

    public void Dispose() => Host.Dispose();

    private sealed class FrameTouches : ITouchInput
    {
        public Touch[] Next = [];

        public void Read(List<Touch> touches)
        {
            touches.AddRange(Next);
            Next = [];
        }
    }
}
