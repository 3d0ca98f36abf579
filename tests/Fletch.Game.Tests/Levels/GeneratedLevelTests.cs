using System.Text.Json.Nodes;
using Fletch.Engine;

namespace Fletch.Game.Tests.Levels;

/// <summary>Levels laid out from the course segments, proven by the pilots before they are used.</summary>
public class GeneratedLevelTests : IDisposable
{
    private static readonly IReadOnlyList<CourseSegment> Catalogue = CourseSegment.LoadAll();

    // The canonical text is made by loading the level outside a host, as `fletch generate` does
    // after the executable has put the game's components and assets in place; the test does the same.
    private readonly AssetCatalog _previousAssets = Assets.Use(GameModule.Catalog());

    public GeneratedLevelTests() => ComponentTypes.Register(GameModule.Assembly);

    public void Dispose() => Assets.Use(_previousAssets);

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

    [Fact]
    public void The_same_seed_and_difficulty_give_the_same_level_and_another_seed_another()
    {
        string Text(int seed, int difficulty) => GeneratedLevelSource.CanonicalText(LevelGenerator.Layout(Catalogue, seed, difficulty));
        Assert.Equal(Text(5, 3), Text(5, 3));
        Assert.NotEqual(Text(5, 3), Text(6, 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelGenerator.Layout(Catalogue, 5, LevelGenerator.MaxDifficulty + 1));
    }

    [Fact]
    public void A_layout_without_its_closing_threat_fails_the_proof()
    {
        var level = LevelGenerator.Layout(Catalogue, 3, 2);
        var objects = level.Document["objects"]!.AsArray();
        // The last beat placed is the closing threat; take it out.
        string last = objects.Select(o => (string)o!["id"]!).Where(id => id.StartsWith("endless-b", StringComparison.Ordinal))
            .Select(id => id[..(id.IndexOf('-', "endless-b".Length) + 1)]).MaxBy(p => int.Parse(p["endless-b".Length..^1]))!;
        foreach (var o in objects.Where(o => ((string)o!["id"]!).StartsWith(last, StringComparison.Ordinal)).ToList()) objects.Remove(o);
        var proof = LevelProof.Prove(level);
        Assert.True(proof.RouteWins);
        Assert.False(proof.HandsOffLoses, "the straight flight lost a level with no closing threat");
        Assert.False(proof.Accepted);
    }
}
