namespace Fletch.Game;

/// <summary>
/// Whether a generated level is fair and not free: the route pilot completes it and a hands-off
/// flight loses it, both played headless through the main scene.
/// </summary>
public static class LevelProof
{
    public sealed record Result(bool RouteWins, float RouteScore, bool HandsOffLoses)
    {
        public bool Accepted => RouteWins && HandsOffLoses;
    }

    public static Result Prove(GeneratedLevel level, int seed = 1)
    {
        bool wins;
        float score;
        using (var run = new LevelRun(1, seed, new GeneratedLevelSource(level)))
        {
            wins = new RoutePilot(run, level.Route).Fly();
            score = run.Score;
        }
        bool loses;
        using (var run = new LevelRun(1, seed, new GeneratedLevelSource(level)))
        {
            new HandsOffPilot(run).Fly();
            loses = run.Lost;
        }
        return new Result(wins, score, loses);
    }

    /// <summary>
    /// The level for a seed and difficulty: the first layout, from the seed and then from seeds
    /// derived from it, that passes the proof. Throws after <paramref name="attempts"/> layouts.
    /// </summary>
    public static (GeneratedLevel Level, Result Proof, int Attempt) Generate(IReadOnlyList<CourseSegment> catalogue, int seed, int difficulty, int attempts = 20)
    {
        for (int a = 0; a < attempts; a++)
        {
            var level = LevelGenerator.Layout(catalogue, unchecked(seed * 7919 + a * 104729), difficulty);
            var proof = Prove(level);
            if (proof.Accepted) return (level, proof, a);
        }
        throw new InvalidOperationException($"no layout for seed {seed} at difficulty {difficulty} passed the proof in {attempts} attempts");
    }
}
