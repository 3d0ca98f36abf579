namespace Fletch.Game;

/// <summary>
/// What the game tells the host about the level being played, for the one-line summary that
/// headless runs and replays print at the end. The game fills it: the level picker sets
/// <see cref="Level"/>, the game controller sets <see cref="Outcome"/> when a level is lost or won
/// (and back to running when a level starts), the score keeper sets <see cref="Score"/>. The host
/// seeds it with the stored level before the scene loads, so a run that never reaches the game
/// still reports the level it played (and a host that reads it resets it first). Plain statics: it has to outlive scene reloads, and a
/// retried level simply writes it again.
/// </summary>
public static class GameReport
{
    public static GameOutcome Outcome { get; set; }

    /// <summary>The player's level number (one-based, without upper bound).</summary>
    public static int Level { get; set; } = 1;

    /// <summary>The score; reported as its integer part.</summary>
    public static float Score { get; set; }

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
