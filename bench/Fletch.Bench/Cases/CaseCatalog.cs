using Fletch.Bench.Harness;
using Fletch.Game;

namespace Fletch.Bench.Cases;

/// <summary>
/// The cases of a run: one per authored level with a replay when the content has them (the Main
/// scene, content/levels and content/replays/level-N.replay) and one generated level per
/// difficulty band, else the generated stand-in courses; then the stress field.
/// </summary>
public static class CaseCatalog
{
    public static IReadOnlyList<BenchCase> All(bool quick)
    {
        var cases = new List<BenchCase>();
        cases.AddRange(Levels());
        cases.Add(new StressCase(quick ? 600 : 1800));
        return cases;
    }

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

    public static BenchCase? Find(string id, bool quick) => All(quick).FirstOrDefault(c => c.Id == id);
}
