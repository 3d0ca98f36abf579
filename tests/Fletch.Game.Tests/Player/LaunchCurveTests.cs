/*
 * Checks the launch curve's geometry and how the arrow behaves on and after it. The first test
 * calls LaunchCurve.Build directly; the others start a headless host through PlayerRig, throw or
 * arm steering, and step time by hand. Each of those records a state, changes one condition (game
 * over, pause, zero screen size) and compares afterwards, so the snapshot has to come before the
 * steps that test it.
 */
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.Player;

public class LaunchCurveTests
{
    // The middle point swings by −2.8 × the aim point's x, held within the range around the start x.
    [Theory]
    [InlineData(0f, -3f, 3f, 0f)]
    [InlineData(0.5f, -3f, 3f, -1.4f)]
    [InlineData(2f, -3f, 3f, -3f)]
    [InlineData(-2f, -3f, 3f, 3f)]
    [InlineData(0.5f, 3f, -3f, -3f)] // a range authored upside down does not throw
    public void The_curve_runs_from_start_to_target_through_the_clamped_middle(float midX, float min, float max, float p2x)
    {
        var start = new Vector3(0f, 2f, 0f);
        var target = new Vector3(1f, 5f, 20f);
        var curve = LaunchCurve.Build(start, target, new Vector3(midX, 0f, 0f), new MinMaxFloat(min, max));
        // Curve points are (x, z) pairs placed at 10, 50 and 90 percent of the way to z = 20. With
        // midX 0.5 the middle x is -1.4 and both outer points take 0.8 of it, -1.12.
        Assert.Equal(new Vector2(p2x, 10f), curve.P2);
        Assert.Equal(new Vector2(0.8f * p2x, 2f), curve.P1);
        Assert.Equal(new Vector2(0.8f * p2x, 18f), curve.P3);
        Assert.Equal(new Vector2(0f, 0f), curve.Evaluate(0f));
        Assert.Equal(new Vector2(1f, 20f), curve.Evaluate(1f));
    }

    [Fact]
    public void A_curve_cut_short_by_game_over_leaves_the_arrow_where_it_was()
    {
        var (host, rig) = PlayerRig.Start();
        using var _ = host;
        rig.Archer.ThrowOnCurve();
        host.StepSeconds(0.5f);
        rig.Game._GameOver = true;
        host.Step();
        var stopped = rig.Arrow.Transform.Position;
        host.StepSeconds(1f);
        Assert.Equal(stopped, rig.Arrow.Transform.Position);
        Assert.InRange(stopped.Z, 8f, 12f);
    }

    [Fact]
    public void While_frozen_the_curve_waits()
    {
        var (host, rig) = PlayerRig.Start();
        using var _ = host;
        rig.Archer.ThrowOnCurve();
        host.StepSeconds(0.25f);
        rig.TimeCtl.Pause();
        host.Step(); // the position catches up with the parameter of the last running frame
        var at = rig.Arrow.Transform.Position;
        var facing = rig.Arrow.Transform.Rotation;
        host.StepSeconds(1f);
        Assert.Equal(at, rig.Arrow.Transform.Position);
        Assert.Equal(facing, rig.Arrow.Transform.Rotation);
        rig.TimeCtl.NormalSpeed();
        // One more second covers the rest of the curve, so landing exactly on the target shows the
        // pause used up no progress.
        host.StepSeconds(1f);
        Assert.Equal(rig.Target.Position, rig.Arrow.Transform.Position);
    }

    [Fact]
    public void A_screen_without_size_leaves_a_drag_without_effect()
    {
        var (host, rig) = PlayerRig.Start(r => r.Arrow._Speed = 0f);
        using var _ = host;
        rig.Steering();
        rig.Archer._ArrowReleased = true;
        host.Touches.Down(10, 10);
        host.Step();
        var screen = Input.ScreenSize;
        // ScreenSize is static, so the finally block restores it even when a step throws;
        // otherwise later tests would inherit the zero size.
        Input.ScreenSize = Vector2.Zero;
        try
        {
            host.Touches.MoveTo(40, 60);
            host.Step();
        }
        finally
        {
            Input.ScreenSize = screen;
        }
        Assert.Equal(Vector3.Zero, rig.Arrow._TargetAngle);
        Assert.False(float.IsNaN(rig.Arrow.Transform.Rotation.X));
    }
}
