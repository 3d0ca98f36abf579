using System.Globalization;
using System.Numerics;
using Fletch.Engine;
using Fletch.Game.Tests.Levels;

namespace Fletch.Game.Tests.Finale;

/// <summary>
/// The final throw of level 1, played through the main scene up to the strength meter and then
/// thrown with a chosen score: the arrow must come to rest on one tile, that tile alone awards,
/// and the banner names it.
/// </summary>
public class LandingTileTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Level 1 played with its replay until the meter swings; the meter's gauge stands at its left end.</summary>
    private static LevelPlayer AtMeter()
    {
        var replay = LevelPlayer.Replay(1);
        var p = new LevelPlayer(1, replay.Seed ?? 1);
        var thr = p.Game._FinalThrowScript!;
        p.Play(replay, stop: () => thr.Enabled && thr.seq is not null);
        Assert.True(thr.Enabled && !thr._ProjectileReleased, "the replay did not reach the meter");
        return p;
    }

    // Scores whose throws (5 × score, the gauge at an end) land across the runway: on the
    // middle of tiles and a hand's width either side of the seams between them.
    [Theory]
    [InlineData(4f)]
    [InlineData(9.5f)]
    [InlineData(14.9f)]
    [InlineData(15.1f)]
    [InlineData(21f)]
    [InlineData(27.3f)]
    [InlineData(33f)]
    [InlineData(38.7f)]
    public void The_arrow_rests_on_the_one_tile_that_awards_and_the_banner_names_it(float score)
    {
        using var p = AtMeter();
        var thr = p.Game._FinalThrowScript!;
        thr._StrengthGauge!.AnchoredPosition = thr._StrengthGauge.AnchoredPosition with { X = thr._MinMaxXPos.min };
        StatsManager.Instance!._CurrentScore = score;
        p.Frame(Frame, new Touch(0, new Vector2(270f, 300f), TouchPhase.Began));
        Assert.True(thr._ProjectileReleased);
        int flightFrames = 0;
        while (p.Arrow.Transform.Position.Y > 0f && flightFrames < 600)
        {
            p.Frame(Frame);
            flightFrames++;
        }
        // A throw down most of the runway is over in a few seconds, not a long wait.
        Assert.InRange(flightFrames, 1, 200);
        for (int i = 0; i < 30; i++) p.Frame(Frame);

        float z = p.Arrow.Transform.Position.Z;
        var tiles = EngineObject.FindObjectsOfType<BonusTile>();
        var under = tiles.Single(t => MathF.Abs(t.Transform.Position.Z - z) < 3f);
        var awarded = tiles.Where(t => t._Awarded).ToList();
        Assert.Equal([under], awarded);
        var banner = StatsManager.Instance._BonusMultiplierObj!.Transform.Find("Score")!.GetComponent<Text>()!;
        Assert.Equal("X" + under._Multiplier.ToString(CultureInfo.InvariantCulture), banner.Value);

        // One multiplier, applied once: the final score is (score + the trail's coins caught) × it.
        for (int i = 0; i < 180; i++) p.Frame(Frame);
        float coins = StatsManager.Instance._CurrentScore / under._Multiplier - score;
        Assert.InRange(coins, -1e-3f, 20f);
        Assert.Equal(MathF.Round(coins), coins, 2);
    }
}
