namespace Fletch.Game.Tests.Levels;

/// <summary>
/// Rewrites content/replays/level-N.replay by flying each level's route with the route pilot. Runs
/// only when FLETCH_WRITE_REPLAYS is set (to a level number, or "all"):
/// <code>FLETCH_WRITE_REPLAYS=all dotnet test tests/Fletch.Game.Tests --filter ReplayAuthoring</code>
/// </summary>
public class ReplayAuthoring
{
    [Fact]
    public void Write_replays()
    {
        var which = Environment.GetEnvironmentVariable("FLETCH_WRITE_REPLAYS");
        if (string.IsNullOrEmpty(which)) return;
        var levels = which == "all" ? Enumerable.Range(1, WholeLevelTests.LevelCount) : which.Split(',').Select(int.Parse);
        var failed = new List<string>();
        foreach (int n in levels)
        {
            using var player = new LevelPlayer(n);
            var pilot = new RoutePilot(player, LevelRoutes.For(n));
            bool ok = pilot.Fly();
            var path = Path.Combine(SourceContent(), "replays", $"level-{n}.replay");
            var recording = new TouchRecording { Seed = 1, Level = n, Scene = GameSession.MainScene };
            recording.Frames.AddRange(pilot.Frames);
            recording.Save(path);
            Console.WriteLine($"level {n}: {(ok ? "completed" : player.Lost ? "lost" : "unfinished")}, score {player.Score}, {player.Frames} frames, arrow at {player.Arrow.Transform.Position}");
            if (!ok) failed.Add($"level {n} (score {player.Score}, lost {player.Lost}, z {player.Arrow.Transform.Position.Z})");
        }
        Assert.True(failed.Count == 0, "not completed: " + string.Join(", ", failed));
    }

    /// <summary>content/ of the source tree (the build copies it next to the tests).</summary>
    private static string SourceContent()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Fletch.slnx"))) dir = dir.Parent;
        return Path.Combine(dir!.FullName, "content");
    }
}
