/*
 * Checks the last throw of a level: a gauge sweeps across the strength meter, a tap turns its
 * position into a distance, and the arrow flies that far down the runway until the level counts as
 * completed. AtMeter builds the moment just before the tap. Tests then call OnTouchDown directly,
 * or use Tap where the route from touch input matters. Landings are awaited with StepUntil and a
 * frame limit, so a flight that never ends fails the test instead of hanging it.
 */
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.Finale;

public class FinalThrowTests
{
    /// <summary>
    /// Landing positions are measured from here: z must end at 505 plus the distance, and y must
    /// come down from 4.8 to 0.
    /// </summary>
    private static readonly Vector3 ArrowRest = new(0.15f, 4.8f, 505f);

    /// <summary>The rig as the finish-line sequence leaves it: arrow on a tower, line passed, meter swinging, score 4 (S = 20).</summary>
    private static (HeadlessHost host, FinaleRig rig) AtMeter(int freed = 0, float score = 4f)
    {
        var (host, r) = FinaleRig.Start(rig =>
        {
            for (int i = 0; i < freed; i++) rig.Hostage("h" + i);
            // One hostage is always left captive, so a count that ignored freedom would be one too
            // high.
            rig.Hostage("captive", free: false);
        });
        r.Arrow.Transform.Position = ArrowRest;
        r.Stats._CurrentScore = score;
        r.Game._FinishLineReached = true;
        r.Throw.Enabled = true;
        r.Throw.StartMeter();
        // This frame already moves the gauge, which is why the sweep test needs only 59 more for
        // its first second.
        host.Step();
        return (host, r);
    }

    [Fact]
    public void The_gauge_sweeps_right_then_left_and_starts_over_without_a_jump()
    {
        var (host, r) = AtMeter();
        using var _ = host;
        Assert.True(r.Meter.GameObject.ActiveSelf && r.Gauge.GameObject.ActiveSelf && r.Hint.ActiveSelf);
        host.Step(59); // one second since the meter started
        Assert.Equal(300f, r.Gauge.AnchoredPosition.X, 0.5f);
        host.Step(60);
        Assert.Equal(-300f, r.Gauge.AnchoredPosition.X, 0.5f);
        // Half a second into the next sweep the gauge must be strictly between the ends, and its
        // height must not have changed.
        host.Step(30);
        Assert.InRange(r.Gauge.AnchoredPosition.X, -299f, 299f);
        Assert.Equal(40f, r.Gauge.AnchoredPosition.Y);
    }

    [Theory]
    [InlineData(0f, 40f)]      // the centre doubles the base distance S = 4 × 5
    [InlineData(300f, 20f)]    // either end gives exactly S
    [InlineData(-300f, 20f)]
    [InlineData(-150f, 30f)]
    public void The_tap_reads_the_meter_and_the_arrow_lands_that_far_down_the_runway(float gaugeX, float distance)
    {
        var (host, r) = AtMeter();
        using var _ = host;
        // Placed by hand and tapped before another frame runs, so the sweep cannot move it in
        // between.
        r.Gauge.AnchoredPosition = new Vector2(gaugeX, 40f);
        r.Throw.OnTouchDown(Vector3.Zero);

        Assert.True(r.Throw._ProjectileReleased);
        Assert.Equal(20f, r.Throw._StrengthMeterDist);
        // The rows follow S × (2 − |x| / 300): at -150 that is 20 × 1.5 = 30.
        Assert.Equal(distance, r.Throw._TotalRewardDist, 4);
        Assert.False(r.Meter.GameObject.ActiveSelf || r.Gauge.GameObject.ActiveSelf || r.Hint.ActiveSelf);
        // No frame has run since the tap, so the coins were laid within the tap itself.
        Assert.NotEmpty(r.Coins());
        host.Step(10);
        Assert.Equal(gaugeX, r.Gauge.AnchoredPosition.X); // the sweep stopped where the tap caught it
        Assert.False(r.Game._LevelCompleted);

        Assert.True(host.StepUntil(() => r.Game._LevelCompleted, maxFrames: 2000));
        var p = r.Arrow.Transform.Position;
        Assert.Equal(0f, p.Y);
        // Compared exactly, as is y: the flight must end on the target itself, not on whichever
        // flight step came nearest to it.
        Assert.Equal(505f + distance, p.Z);
        Assert.Equal(0.15f, p.X, 3);
        Assert.False(r.Meter.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 30f)]  // the range's lower end
    [InlineData(2, 40f)]  // 5° per freed hostage
    [InlineData(10, 60f)] // held at the upper end
    public void The_launch_angle_grows_with_the_freed_hostages_within_the_range(int freed, float angle)
    {
        var (host, r) = AtMeter(freed);
        using var _ = host;
        // The angle is 30 + 5 × freed, held at 60: two hostages give 40, and ten would give 80
        // without the limit.
        r.Throw.OnTouchDown(Vector3.Zero);
        Assert.Equal(freed, r.Throw._RescueCount);
        // The first 0.01 s step ran inside the tap: its rise over its run is tan(angle).
        var arrow = r.Arrow.Transform;
        var step = arrow.Position - ArrowRest;
        // Measured along the arrow's own up and forward axes, so the result does not depend on
        // which way it faces in the world.
        float measured = MathF.Atan2(Vector3.Dot(step, arrow.Up), Vector3.Dot(step, arrow.Forward)) * 180f / MathF.PI;
        Assert.Equal(angle, measured, 2);
    }

    [Fact]
    public void A_score_of_zero_drops_the_arrow_straight_onto_the_ground_below_it()
    {
        var (host, r) = AtMeter(score: 0f);
        using var _ = host;
        r.Throw.OnTouchDown(Vector3.Zero);
        Assert.Equal(0f, r.Throw._TotalRewardDist);
        Assert.True(host.StepUntil(() => r.Game._LevelCompleted, maxFrames: 600));
        var p = r.Arrow.Transform.Position;
        Assert.Equal((0f, 505f), (p.Y, p.Z));
        // With no distance to cover, a division in the flight maths could yield NaN, which this
        // would catch.
        Assert.True(float.IsFinite(p.X));
    }

    [Fact]
    public void Only_the_first_tap_after_the_finish_line_throws()
    {
        var (host, r) = AtMeter();
        using var _ = host;
        // Takes back the flag set by AtMeter: the same tap must do nothing before the line and
        // throw after it.
        r.Game._FinishLineReached = false;
        Tap(host);
        Assert.False(r.Throw._ProjectileReleased);
        Assert.True(r.Meter.GameObject.ActiveSelf);
        Assert.Equal(ArrowRest, r.Arrow.Transform.Position);

        r.Game._FinishLineReached = true;
        Tap(host);
        Assert.True(r.Throw._ProjectileReleased);
        float distance = r.Throw._TotalRewardDist;
        int coins = r.Coins().Count;
        Assert.True(coins > 0);

        // If the later tap were read, this score would raise the base distance to 50 × 5 = 250, so
        // an unchanged distance proves it was ignored.
        r.Stats._CurrentScore = 50f;
        Tap(host);
        Assert.Equal(distance, r.Throw._TotalRewardDist);
        Assert.Equal(coins, r.Coins().Count);
        Assert.True(host.StepUntil(() => r.Game._LevelCompleted, maxFrames: 2000));
        Assert.Equal(505f + distance, r.Arrow.Transform.Position.Z);
    }

    [Fact]
    public void A_projectile_destroyed_in_flight_ends_the_throw_without_a_landing()
    {
        var (host, r) = AtMeter();
        using var _ = host;
        r.Throw.OnTouchDown(Vector3.Zero);
        host.Step(5);
        EngineObject.Destroy(r.Arrow.GameObject);
        // More than six seconds, in which the running throw must cope with the missing arrow and
        // never report a landing.
        host.Step(400);
        Assert.False(r.Game._LevelCompleted);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_throw_that_misses_every_tile_still_ends_in_the_level_complete_panel(bool tileAwarded)
    {
        // A score of zero gives a distance of zero, so the arrow comes straight down and reaches
        // no tile.
        var (host, r) = AtMeter(score: 0f);
        using var _ = host;
        var panel = new GameObject("LevelComplete");
        panel.SetActive(false);
        new GameObject("HUD").AddComponent<UIManager>()._LevelCompletePanel = panel;
        new GameObject("Tile").AddComponent<BonusTile>()._Awarded = tileAwarded;
        r.Throw.OnTouchDown(Vector3.Zero);
        Assert.True(host.StepUntil(() => r.Game._LevelCompleted, maxFrames: 600));
        // Together with the 0.2 s below this brackets the panel's delay: still closed at 2.4 s
        // after completion, open by 2.6 s.
        host.StepSeconds(2.4f);
        Assert.False(panel.ActiveSelf);
        host.StepSeconds(0.2f);
        // With a tile awarded, its own count-up opens the panel instead (none runs here).
        Assert.Equal(!tileAwarded, panel.ActiveSelf);
    }

    /// <summary>
    /// Press and release fall in separate frames, so each tap ends before the next one begins.
    /// </summary>
    private static void Tap(HeadlessHost host)
    {
        host.Touches.Down(200f, 300f);
        host.Step();
        host.Touches.Up();
        host.Step();
    }
}
