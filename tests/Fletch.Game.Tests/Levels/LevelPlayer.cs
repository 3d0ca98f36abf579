using Fletch.Engine;

namespace Fletch.Game.Tests.Levels;

/// <summary>The game's headless level run, with the test's content folder and the committed replays.</summary>
public sealed class LevelPlayer(int level, int seed = 1, params ISceneSource[] sources) : LevelRun(level, seed, sources)
{
    public static string ContentPath(string relative) => Path.Combine(Application.DataPath, relative);

    /// <summary>content/replays/level-N.replay, parsed as the executable parses it.</summary>
    public static TouchRecording Replay(int level) => TouchRecording.Load(ContentPath($"replays/level-{level}.replay"));
}
