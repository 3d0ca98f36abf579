/*
 * Checks the fever gauge and the speed multiplier: how build-ups fill the gauge, when fever mode
 * starts, how it drains and ends, and how far the speed can rise. Rig gives a motionless arrow
 * with an empty gauge and a hidden progress panel. The tests then call the arrow's methods
 * directly and step the host only where time has to pass. The time scale matters, because a
 * build-up below full speed raises that scale and not the gauge.
 */
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.Player;

public class FeverModeTests
{
    private static (HeadlessHost, PlayerRig, Image) Rig()
    {
        Image fill = null!;
        var (host, rig) = PlayerRig.Start(r =>
        {
            r.Arrow._Speed = 0f;
            r.Arrow._FeverModeProgressPanel = PlayerRig.Inactive("FeverPanel");
            fill = new GameObject("FeverFill").AddComponent<Image>();
            fill.FillAmount = 0f;
            r.Arrow._FeverModeFillImg = fill;
        });
        rig.ThrowObj.SetActive(true);
        return (host, rig, fill);
    }

    [Fact]
    public void Below_full_time_scale_a_build_up_only_speeds_time_up()
    {
        var (host, rig, fill) = Rig();
        using var _ = host;
        Time.TimeScale = 0f; // frozen: one step lifts it to the steering speed
        rig.Arrow.BuildUp();
        Assert.Equal(0.2f, Time.TimeScale, 5);
        // From 0.2 a step adds 0.05 to the time scale, and the gauge and its panel stay untouched.
        rig.Arrow.BuildUp();
        Assert.Equal(0.25f, Time.TimeScale, 5);
        Assert.Equal(0f, fill.FillAmount);
        Assert.False(rig.Arrow._FeverModeProgressPanel!.ActiveSelf);
    }

    [Fact]
    public void At_full_time_scale_the_fifth_step_fills_the_gauge_and_starts_fever_mode()
    {
        var (host, rig, fill) = Rig();
        using var _ = host;
        // Each call adds 0.2, so four reach 0.8, short of the starting level, and the fifth brings
        // the gauge to full.
        for (int i = 1; i <= 4; i++)
        {
            rig.Arrow.BuildUp();
            Assert.Equal(0.2f * i, fill.FillAmount, 5);
            Assert.False(rig.Arrow._FeverModeActive);
        }
        Assert.True(rig.Arrow._FeverModeProgressPanel!.ActiveSelf);
        rig.Arrow.BuildUp();
        Assert.True(rig.Arrow._FeverModeActive);

        host.StepSeconds(0.35f);
        Assert.Equal(new Vector3(2f), rig.ThrowObj.Transform.LocalScale);
        Assert.Equal(new Vector3(2f), rig.Trail.Transform.LocalScale);
        rig.Arrow.BuildUp(); // in fever mode: no fill
        // The drain of 0.2 per second leaves 1 - 0.35 × 0.2 = 0.93; had the extra build-up
        // counted, the gauge would lie above this range.
        Assert.InRange(fill.FillAmount, 0.9f, 0.94f);
    }

    [Theory]
    [InlineData(0.98f, true)]
    [InlineData(0.97f, false)]
    public void Fever_mode_starts_at_a_fill_of_0_98(float perHit, bool starts)
    {
        var (host, rig, fill) = Rig();
        using var _ = host;
        rig.Arrow._FillPerHit = perHit;
        // The gauge starts at 0, so one call leaves it exactly at the tested fill.
        rig.Arrow.BuildUp();
        Assert.Equal(starts, rig.Arrow._FeverModeActive);
    }

    [Fact]
    public void The_gauge_drains_in_about_4_75_s_and_the_sizes_shrink_back()
    {
        var (host, rig, fill) = Rig();
        using var _ = host;
        fill.FillAmount = 1f;
        rig.Arrow.ActivateFeverMode();
        host.StepSeconds(2f);
        Assert.Equal(1f - 0.2f * 2f, fill.FillAmount, 1);
        // After 4.6 s about 0.08 is left and the mode still runs. At 4.9 s about 0.02 would be
        // left, yet the gauge reads exactly 0, so ending the mode clears it.
        host.StepSeconds(2.6f);
        Assert.True(rig.Arrow._FeverModeActive);
        host.StepSeconds(0.3f);
        Assert.False(rig.Arrow._FeverModeActive);
        Assert.Equal(0f, fill.FillAmount);
        Assert.False(rig.Arrow._FeverModeProgressPanel!.ActiveSelf);
        host.StepSeconds(0.55f);
        Assert.Equal(Vector3.One, rig.ThrowObj.Transform.LocalScale);
        Assert.Equal(Vector3.One, rig.Trail.Transform.LocalScale);
    }

    [Fact]
    public void Touching_the_ground_ends_fever_mode_on_the_next_frame()
    {
        var (host, rig, fill) = Rig();
        using var _ = host;
        fill.FillAmount = 1f;
        rig.Arrow.ActivateFeverMode();
        host.Step(10);
        // The top of this block lies at the arrow's centre, so the next step makes the contact.
        PlayerRig.Piece("Ground", PlayerRig.ArrowStart - new Vector3(0f, 0.5f, 0f), Vector3.One);
        host.Step();
        Assert.Equal(0f, fill.FillAmount);
        // The contact empties the gauge in the first step; the end of the mode is checked one step
        // later.
        host.Step();
        Assert.False(rig.Arrow._FeverModeActive);
    }

    [Fact]
    public void The_speed_multiplier_steps_by_0_4_and_may_pass_the_cap_once()
    {
        var (host, rig, _) = Rig();
        using var __ = host;
        var seen = new List<float> { rig.Arrow._CurrentSpeedMultiplier };
        for (int i = 0; i < 4; i++)
        {
            rig.Arrow.IncreaseSpeed();
            // Repeated additions of 0.4 drift in floating point, hence the rounding. The cap is
            // tested before adding, so 1.8 still rises to 2.2, and the fourth call changes
            // nothing.
            seen.Add(MathF.Round(rig.Arrow._CurrentSpeedMultiplier, 4));
        }
        Assert.Equal([1f, 1.4f, 1.8f, 2.2f, 2.2f], seen);
    }
}
