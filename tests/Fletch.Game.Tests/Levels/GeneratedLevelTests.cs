using System.Text.Json.Nodes;

namespace Fletch.Game.Tests.Levels;

/// <summary>Levels laid out from the course segments, proven by the pilots before they are used.</summary>
[Collection(GameCollection.Name)]
public class GeneratedLevelTests
{
    private static readonly IReadOnlyList<CourseSegment> Catalogue = CourseSegment.LoadAll();

    private static GeneratedLevel FromText(GeneratedLevel level, string text) =>
        level with { Document = JsonNode.Parse(text)!.AsObject() };

    [Fact]
    public void Fifty_levels_across_the_difficulties_are_each_won_by_the_route_and_lost_by_flying_straight()
    {
        var failures = new List<string>();
        int retried = 0;
        for (int seed = 1; seed <= 50; seed++)
        {
            int difficulty = LevelGenerator.MinDifficulty + seed % (LevelGenerator.MaxDifficulty - LevelGenerator.MinDifficulty + 1);
            var (level, _, attempt) = LevelProof.Generate(Catalogue, seed, difficulty);
            if (attempt > 0) retried++;
            // Prove again what `fletch generate` writes: the canonical file.
            var proof = LevelProof.Prove(FromText(level, GeneratedLevelSource.CanonicalText(level)));
            if (!proof.Accepted) failures.Add($"seed {seed} difficulty {difficulty}: {proof}");
        }
        Console.WriteLine($"{retried} of 50 needed another layout");
        Assert.Empty(failures);
    }
}
