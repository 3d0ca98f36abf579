using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.Finale;

public class FinishLineSequenceTests
{
    private const float Eps = 1e-3f;

    private static void Near(Vector3 expected, Vector3 actual, float eps = Eps)
        => Assert.True(Vector3.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");

    [Fact]
    public void Three_freed_hostages_are_set_down_stacked_head_on_head_walked_and_topped_with_the_arrow()
    {
        RescueStick a = null!, b = null!, c = null!, captive = null!;
        var (host, r) = FinaleRig.Start(rig =>
        {
            a = rig.Hostage("h1");
            captive = rig.Hostage("captive", free: false, at: new Vector3(-4f, 0f, 250f));
            // Standing 2, 2.4 and 1.6 units tall.
            b = rig.Hostage("h2", at: new Vector3(1f, 0f, 300f), height: 6f);
            c = rig.Hostage("h3", parent: b.Transform, at: new Vector3(2f, 0f, 310f), height: 4f);
        });
        using var _ = host;
        Near(Vector3.UnitZ, r.Finish.Up);
        var camWorld = r.FollowCam.Transform.Position;
        // The archer joins after the level start, so its automatic launch stays out of the way.
        var throwObj = new GameObject("ThrowObj");
        throwObj.SetActive(false);
        r.Game._ArcherController = new GameObject("Archer").AddComponent<ArcherController>();
        r.Game._ArcherController._ThrowObj = throwObj;

        r.Arrow.Transform.EulerAngles = new Vector3(-12f, 8f, 4f); // as it crossed the line, nose up
        r.Game.FinishLineReached();
        Assert.Equal([a, b, c], r.Game.RescuedSticks);
        // One hostage per frame, the first inside the call: set down 20 before the line, upright.
        Near(new Vector3(0, 0, 480), a.Transform.Position);
        Near(Vector3.Zero, a.Transform.EulerAngles);
        Near(new Vector3(1, 0, 300), b.Transform.Position);
        Assert.False(a.Transform.Find("Canvas")!.GameObject.ActiveSelf);
        Assert.True(a.Transform.Find("Model/Canvas(Clone)")!.GameObject.ActiveSelf); // only direct children
        host.Step(2);
        foreach (var h in new[] { b, c }) Near(new Vector3(0, 0, 480), h.Transform.Position);

        // Stacking: each on the head of the one below (0, 2, 4.4), all under the bottom stickman, one per frame.
        host.Step(1);
        Near(new Vector3(0, 2, 480), b.Transform.Position);
        Assert.Same(a.Transform, b.Transform.Parent);
        host.Step(1);
        Near(new Vector3(0, 4.4f, 480), c.Transform.Position);
        Assert.Same(a.Transform, c.Transform.Parent);
        Near(new Vector3(-4, 0, 250), captive.Transform.Position);
        Assert.True(captive.Transform.Find("Canvas")!.GameObject.ActiveSelf);

        // The tower walks 5 down the runway in 2.5 s, carrying its upper stickmen.
        host.StepSeconds(2.5f);
        host.Step(2);
        Near(new Vector3(0, 0, 505), a.Transform.Position);
        Near(new Vector3(0, 4.4f, 505), c.Transform.Position);
        Assert.True(r.FollowCam.Enabled);
        Assert.Null(r.FollowCam.Transform.Parent);
        Near(camWorld, r.FollowCam.Transform.Position); // detached where it stood (it eases at _PosSpeed 0)
        Assert.Same(c.Transform, r.FollowCam._Target);
        Assert.False(r.Trail.ActiveSelf);
        Assert.False(r.Throw.Enabled);

        Assert.True(host.StepUntil(() => r.Throw.Enabled, maxFrames: 32)); // half a second later
        // Half a unit above the crown of the top stickman (4.4 + 1.6).
        Near(new Vector3(0.15f, 6.5f, 505f), r.Arrow.Transform.Position);
        Assert.True(Vector3.Dot(r.Arrow.Transform.Forward, Vector3.UnitZ) > 0.9999f, "level, down the runway");
        Assert.True(r.Trail.ActiveSelf && throwObj.ActiveSelf);
        Assert.Same(r.Arrow.Transform, r.FollowCam._Target);
        Assert.True(r.Throw.Enabled);
        Assert.True(r.Meter.GameObject.ActiveSelf && r.Gauge.GameObject.ActiveSelf && r.Hint.ActiveSelf);
        Assert.NotNull(r.Throw.seq);
    }

    [Theory]
    [InlineData(1, 2.5f, 505f)]  // on the lone hostage's head, not at its knees
    [InlineData(0, 0.8f, 500f)] // nothing to stack or walk: the arrow rests above the finish line
    public void One_hostage_or_none_still_leads_to_the_meter(int hostages, float arrowY, float arrowZ)
    {
        var (host, r) = FinaleRig.Start(rig =>
        {
            for (int i = 0; i < hostages; i++) rig.Hostage("h" + i);
        });
        using var _ = host;
        r.Game.FinishLineReached();
        Assert.Equal(hostages, r.Game.RescuedSticks.Count);
        host.StepSeconds(3.2f);
        Near(new Vector3(0.15f, arrowY, arrowZ), r.Arrow.Transform.Position);
        if (hostages == 1) Near(new Vector3(0, 0, 505), r.Game.RescuedSticks[0].Transform.Position);
        Assert.True(r.FollowCam.Enabled);
        Assert.Same(r.Arrow.Transform, r.FollowCam._Target);
        Assert.True(r.Throw.Enabled);
        Assert.True(r.Meter.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_coin_trail_of_a_20_unit_45_degree_throw_lines_the_second_half_of_the_path()
    {
        var (host, r) = FinaleRig.Start();
        using var _ = host;
        r.Arrow.Transform.Position = Vector3.Zero;
        r.Game.PlaceCoinsOnProjectile(new Vector3(0, 0, 20), 45f);

        // s = 14 per second, so Vx = Vy = 14 cos 45°, and the flight lasts 20 / Vx ≈ 2.02 s.
        double v = 14.0 * Math.Cos(Math.PI / 4), duration = 20.0 / v;
        var coins = r.Coins();
        Assert.InRange(coins.Count, 9, 11);
        var times = new List<double>();
        foreach (var coin in coins)
        {
            // A coin dropped at simulated time t stands where the marker is after the step of t: (t/0.01 + 1) steps along.
            int steps = (int)Math.Round(coin.Position.Z / (0.01 * v));
            double t = (steps - 1) * 0.01;
            double y = 0.01 * (steps * v - 0.01 * 9.8 * (steps - 1) * steps / 2.0);
            Assert.Equal(y, coin.Position.Y, 3);
            Assert.Equal(t < 0.75 * duration ? -1.5 : 1.5, coin.Position.X, 4);
            Assert.Equal(Quaternion.Identity, coin.Rotation);
            Assert.Null(coin.Parent);
            times.Add(t);
        }
        Assert.Equal(1.02, times[0], 6);
        for (int i = 1; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], 0.0999, 0.1101);
        Assert.Contains(times, t => t >= 1.52); // both sides are used
        Assert.True(times[^1] < duration);
        host.Step();
        Assert.Null(GameObject.Find("CoinTrailMarker"));
    }

    [Theory]
    [InlineData(20f, 45f, 0f, 0f, 0f)]
    [InlineData(137.5f, 12.5f, 0.15f, 3.7f, 505f)]
    [InlineData(900f, 70f, -2f, 1f, 480f)]
    [InlineData(3f, 0.1f, 1e-3f, 0f, -7f)]
    public void The_coin_trail_walks_the_path_a_marker_object_would_walk_bit_for_bit(float distance, float angle, float x, float y, float z)
    {
        using var host = new HeadlessHost(GameModule.Headless(new HeadlessOptions()));
        host.Load("arc", _ => { });
        var start = new Vector3(x, y, z);
        var target = start + new Vector3(0.3f, -y, distance);
        var marker = new GameObject("marker").Transform;
        marker.Position = start;
        var arc = ThrowArc.For(Vector3.Distance(start, target), angle, 9.8f);
        marker.LookAt(target, Vector3.UnitY);
        var facing = Quaternion.Normalize(EulerMath.LookRotation(target - start, Vector3.UnitY));
        var at = start;
        for (float t = 0f; t < arc.Duration; t += FinalThrowScript.FlightStep)
        {
            arc.Step(marker, t, FinalThrowScript.FlightStep, 9.8f);
            at = arc.Step(at, facing, t, FinalThrowScript.FlightStep, 9.8f);
            Assert.Equal(marker.Position, at);
        }
    }

    [Theory]
    [InlineData(45f, true, false)]   // target at the arrow itself: no flight, no coins
    [InlineData(0f, false, false)]   // held at 0.1°: a flight too short for a coin, and no NaN
    [InlineData(90f, false, true)]   // steep or backward angles are held below 90°
    [InlineData(135f, false, true)]
    public void Degenerate_throws_never_place_coins_at_NaN(float angle, bool atArrow, bool expectCoins)
    {
        var (host, r) = FinaleRig.Start();
        using var _ = host;
        r.Arrow.Transform.Position = new Vector3(0, 1, 0);
        r.Game.PlaceCoinsOnProjectile(atArrow ? new Vector3(0, 1, 0) : new Vector3(0, 0, 20), angle);
        var coins = r.Coins();
        Assert.Equal(expectCoins, coins.Count > 0);
        Assert.All(coins, c => Assert.True(float.IsFinite(c.Position.X + c.Position.Y + c.Position.Z)));
    }
}
