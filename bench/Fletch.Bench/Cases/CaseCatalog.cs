using Fletch.Bench.Fixtures;
using Fletch.Bench.Harness;
using Fletch.Game;

namespace Fletch.Bench.Cases;

/// <summary>
/// The cases of a run: one per authored level with a replay when the content has them (the Main
/// scene, content/levels and content/replays/level-N.replay) and one generated level per
/// difficulty band, else the generated stand-in courses; then the stress field; and the fields of
/// the scaling curve; and, when named, the crowd scene.
/// </summary>
public static class CaseCatalog
{
    /// <summary>Enemies in the fields of the scaling curve.</summary>
    public static readonly int[] ScalingMen = [100, 300, 1000, 3000, 10000];

    public static IReadOnlyList<BenchCase> All(bool quick, StressField stress)
    {
        var cases = new List<BenchCase>();
        cases.AddRange(Levels());
        cases.Add(new StressCase(quick ? 600 : 1800, stress));
        return cases;
    }

    /// <summary>One field per size of <see cref="ScalingMen"/>, each with the stress case's boxes: "stress-N".</summary>
    public static IReadOnlyList<StressCase> Scaling(bool quick, int boxes) =>
        ScalingMen.Select(n => ScalingCase(n, boxes, quick)).ToList();

    private static StressCase ScalingCase(int men, int boxes, bool quick) =>
        new(quick ? 240 : 600, new StressField(men, boxes), $"{StressCase.MainId}-{men}");

    public static IEnumerable<BenchCase> Levels()
    {
        var authored = AuthoredLevelCase.Discover();
        if (authored.Count == 0) return FixtureLevelCase.Recipes().Select(r => (BenchCase)new FixtureLevelCase(r));
        // and one generated level per difficulty band
        return authored.Concat<BenchCase>(Enumerable.Range(LevelGenerator.MinDifficulty, LevelGenerator.MaxDifficulty)
            .Select(band => new GeneratedLevelCase(band)));
    }

    /// <summary>Why the levels are generated rather than authored (shown under the table), or null.</summary>
    public static string? LevelNote => AuthoredLevelCase.Discover().Count > 0 ? null :
        "the content has no authored levels with replays yet (content/scenes/Main.scene.json, content/replays/level-N.replay): measured on generated courses";

    /// <summary>Cases run only when named (<c>--only crowd</c>): the crowd scene.</summary>
    public static IReadOnlyList<BenchCase> OnRequest(bool quick) => [new CrowdCase(quick ? 600 : 1800)];

    public static BenchCase? Find(string id, bool quick, StressField stress)
    {
        if (id.StartsWith(StressCase.MainId + "-", StringComparison.Ordinal)
            && int.TryParse(id.AsSpan(StressCase.MainId.Length + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int men) && men > 0)
            return ScalingCase(men, stress.Boxes, quick);
        return All(quick, stress).Concat(OnRequest(quick)).FirstOrDefault(c => c.Id == id);
    }
}
