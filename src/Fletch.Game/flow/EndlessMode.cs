using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// Endless play: generated levels one after another once the authored ones are done. The mode
/// lasts for the run of its world (`fletch --endless`, or the level-complete panel's endless
/// control); the endless level number is stored under <see cref="LevelKey"/>, apart from the
/// authored level number, whose cycle endless play leaves alone.
/// </summary>
public static class EndlessMode
{
    public const string LevelKey = "EndlessLevel";

    private sealed class State
    {
        public bool Active;
    }

    /// <summary>Whether the world plays endless levels; each world has its own mode.</summary>
    public static bool Active { get => WorldLocal<State>.Value.Active; set => WorldLocal<State>.Value.Active = value; }

    /// <summary>The difficulty band of an endless level: it rises every two levels, up to the top band.</summary>
    public static int Difficulty(int endlessLevel) =>
        Math.Clamp(LevelGenerator.MinDifficulty + (endlessLevel - 1) / 2, LevelGenerator.MinDifficulty, LevelGenerator.MaxDifficulty);
}
