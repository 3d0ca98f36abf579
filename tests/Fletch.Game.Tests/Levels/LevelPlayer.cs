using Fletch.Engine;

namespace Fletch.Game.Tests.Levels;

/// <summary>The game's headless level run, with the test's content folder and replay playback.</summary>
public sealed class LevelPlayer(int level, int seed = 1, params ISceneSource[] sources) : LevelRun(level, seed, sources)
{
    public static string ContentPath(string relative) => Path.Combine(Application.DataPath, relative);

    /// <summary>Plays every frame of a replay; stops early when <paramref name="stop"/> holds.</summary>
    public void Play(ReplayFile replay, Func<bool>? stop = null)
    {
        foreach (var (dt, touches) in replay.Frames)
        {
            if (stop?.Invoke() == true) return;
            Frame(dt, touches);
        }
    }
}
