using Fletch.Engine;

namespace Fletch.Game.Tests.Levels;

/// <summary>
/// Two worlds on two threads play levels at the same time, frame by frame in step: each sees only
/// its own managers, touch handlers and run summary, and ends as the same level played alone does.
/// </summary>
public class SideBySideWorldsTests
{
    private sealed record Result(bool Completed, float Score, string Summary, int Downs, string? Fault);

    /// <summary>Plays the level's replay, meeting the other thread at <paramref name="step"/> (if any) before every frame.</summary>
    private static Result Play(int level, Barrier? step)
    {
        try
        {
            var replay = LevelPlayer.Replay(level);
            using var p = new LevelPlayer(level, replay.Seed ?? 1);
            int downs = 0;
            TouchManager.TouchEvent count = _ => downs++;
            TouchManager.OnTouchDown += count;
            string? fault = null;
            foreach (var frame in replay.Frames)
            {
                step?.SignalAndWait();
                p.Frame(frame);
                fault ??= Foreign(p.Host.Scene, level);
            }
            TouchManager.OnTouchDown -= count;
            return new Result(p.Completed, p.Score, GameSession.Summary(p.Frames), downs, fault);
        }
        finally
        {
            step?.RemoveParticipant(); // the other thread plays its remaining frames alone
        }
    }

    /// <summary>The first manager or summary value on this thread that is not this world's, if any.</summary>
    private static string? Foreign(Scene scene, int level)
    {
        (string Name, EngineObject? Object)[] managers =
        [
            ("GameManager", GameManager.Instance), ("LevelManager", LevelManager.Instance), ("StatsManager", StatsManager.Instance),
            ("UIManager", UIManager.Instance), ("TouchManager", TouchManager.Instance), ("CameraController", CameraController.Instance),
        ];
        foreach (var (name, obj) in managers)
        {
            if (obj is not Component c || c.GameObject.Scene != scene) return $"{name} of another world on level {level}";
        }
        if (GameReport.Level != level) return $"the summary reports level {GameReport.Level} on level {level}";
        if (GameReport.Score != StatsManager.Instance!._CurrentScore) return $"the summary's score is not level {level}'s";
        return null;
    }

    [Theory]
    [InlineData(1, 3)]
    public async Task Two_worlds_on_two_threads_each_keep_their_own_managers_and_summary(int first, int second)
    {
        var alone = new[] { Play(first, null), Play(second, null) };
        Assert.NotEqual(alone[0].Score, alone[1].Score); // a mixed-up summary would show

        using var step = new Barrier(2);
        var runs = new[] { first, second }.Select(level => Task.Factory.StartNew(() => Play(level, step), TaskCreationOptions.LongRunning)).ToArray();
        var results = await Task.WhenAll(runs);

        for (int i = 0; i < 2; i++)
        {
            var r = results[i];
            int level = i == 0 ? first : second;
            Assert.Null(r.Fault);
            Assert.True(r.Completed, $"level {level} was not completed beside the other world");
            Assert.Equal(alone[i].Score, r.Score);
            Assert.Equal(alone[i].Summary, r.Summary);
            Assert.True(r.Downs > 0);
            Assert.Equal(alone[i].Downs, r.Downs); // each world's handlers hear only its own touches
        }
    }
}
