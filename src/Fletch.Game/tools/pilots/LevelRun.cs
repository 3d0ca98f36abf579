using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// Plays the main scene headless at one level number, the way the executable's headless run
/// does: fresh preferences (only "Level" set), a seed, a 540 × 960 portrait screen, and the
/// touches of each frame handed in by the caller.
/// </summary>
public class LevelRun : IDisposable
{
    public const float Width = 540f, Height = 960f;

    private readonly FrameTouches _touches = new();

    /// <param name="level">the level number stored under "Level"</param>
    /// <param name="seed">the seed of the global random generator</param>
    /// <param name="sources">scene sources tried before the content files (a generated level)</param>
    public LevelRun(int level, int seed = 1, params ISceneSource[] sources)
    {
        Host = new HeadlessHost(GameModule.Headless(new HeadlessOptions { Seed = seed, SceneSources = [new FileSceneSource(), .. sources] }));
        try
        {
            Services.Touches = _touches;
            Input.ScreenSize = new Vector2(Width, Height);
            PlayerPrefs.SetInt(DataStrings._Level, level);
            Host.Load("Main");
        }
        catch
        {
            Host.Dispose(); // a scene that does not load leaves no world running
            throw;
        }
    }

    public HeadlessHost Host { get; }

    public int Frames { get; private set; }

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

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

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
