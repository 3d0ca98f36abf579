using System.Globalization;
using System.Text;

namespace Fletch.Game.Tests.Levels;

/// <summary>
/// How each player does on each level: the recorded replay, the nearest-enemy pilot and the
/// hands-off run. FLETCH_WRITE_LEVEL_TABLE=1 rewrites the table in the README (between its
/// "levels table" markers); the facts below hold the curve's two ends.
/// </summary>
public class LevelTable
{
    private const string Begin = "<!-- levels table: begin -->", End = "<!-- levels table: end -->";

    private static (bool Won, float Score) Outcome(LevelRun run, bool won) => (won, won ? run.Score : 0f);

    private static (bool Won, float Score) Replay(int n)
    {
        var replay = LevelPlayer.Replay(n);
        using var p = new LevelPlayer(n, replay.Seed ?? 1);
        p.Play(replay);
        return Outcome(p, p.Completed);
    }

    private static (bool Won, float Score) Fly(int n, Func<LevelRun, Pilot> pilot)
    {
        using var p = new LevelPlayer(n);
        return Outcome(p, pilot(p).Fly());
    }

    // The simple pilot manages an early level and not the last one: the levels get harder in a
    // way that planning a line answers. (It loses the first level by chasing the thrower.)
    [Theory]
    [InlineData(2, true)]
    [InlineData(24, false)]
    public void The_nearest_enemy_pilot_wins_early_and_loses_late(int level, bool wins)
    {
        var (won, score) = Fly(level, r => new NearestEnemyPilot(r));
        Assert.Equal(wins, won);
        Assert.Equal(wins, score > 0f);
    }

    [Fact]
    public void Write_the_levels_table()
    {
        if (Environment.GetEnvironmentVariable("FLETCH_WRITE_LEVEL_TABLE") is not { Length: > 0 }) return;
        var sb = new StringBuilder();
        sb.AppendLine(Begin);
        sb.AppendLine("| level | name | replay | nearest-enemy pilot | hands off |");
        sb.AppendLine("|---|---|---|---|---|");
        for (int n = 1; n <= WholeLevelTests.LevelCount; n++)
        {
            string name;
            using (var p = new LevelPlayer(n)) { p.Frame(1f / 60f); name = LevelManager.Instance!._CurrentLevelInfo!._Name; }
            sb.AppendLine(CultureInfo.InvariantCulture,
                $"| {n} | {name} | {Cell(Replay(n))} | {Cell(Fly(n, r => new NearestEnemyPilot(r)))} | {Cell(Fly(n, r => new HandsOffPilot(r)))} |");
        }
        sb.Append(End);
        var readme = Path.Combine(RepoRoot(), "README.md");
        var text = File.ReadAllText(readme);
        int a = text.IndexOf(Begin, StringComparison.Ordinal), b = text.IndexOf(End, StringComparison.Ordinal);
        Assert.True(a >= 0 && b > a, "README.md has no levels table markers");
        var tmp = readme + ".tmp";
        File.WriteAllText(tmp, text[..a] + sb + text[(b + End.Length)..]);
        File.Move(tmp, readme, overwrite: true);
    }

    private static string Cell((bool Won, float Score) r) =>
        r.Won ? "wins, " + ((int)r.Score).ToString(CultureInfo.InvariantCulture) : "loses";

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Fletch.slnx"))) dir = dir.Parent;
        return dir!.FullName;
    }
}
