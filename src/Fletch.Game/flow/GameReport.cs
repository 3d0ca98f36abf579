using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// What the game tells the host about the level being played, for the one-line summary that
/// headless runs and replays print at the end. The game fills it: the level picker sets
/// <see cref="Level"/>, the game controller sets <see cref="Outcome"/> when a level is lost or won
/// (and back to running when a level starts), the score keeper sets <see cref="Score"/>. The host
/// seeds it with the stored level before the scene loads, so a run that never reaches the game
/// still reports the level it played (and a host that reads it resets it first). Each world has its
/// own summary: it outlives scene reloads, a retried level simply writes it again, and runs on two
/// threads never mix their summaries. What a host sets before it builds its world goes into that world.
/// </summary>
public static class GameReport
{
    private sealed class Values
    {
        public GameOutcome Outcome;
        public int Level = 1;
        public float Score;
    }

    private static Values Current => WorldLocal<Values>.Value;

    public static GameOutcome Outcome { get => Current.Outcome; set => Current.Outcome = value; }

    /// <summary>The player's level number (one-based, without upper bound).</summary>
    public static int Level { get => Current.Level; set => Current.Level = value; }

    /// <summary>The score; reported as its integer part.</summary>
    public static float Score { get => Current.Score; set => Current.Score = value; }

    public static void Reset(int level = 1)
    {
        Outcome = GameOutcome.Running;
        Level = level;
        Score = 0f;
    }

    /// <summary>The wire name of an outcome: "running", "completed", "game_over".</summary>
    public static string OutcomeName(GameOutcome outcome) => outcome switch
    {
        GameOutcome.Completed => "completed",
        GameOutcome.GameOver => "game_over",
        _ => "running",
    };
}
