using Fletch.Engine;

namespace Fletch.Game.Tests.Core;

public class TimeScaleTests
{
    private static (HeadlessHost, TimeController) Host(Action<TimeController>? configure = null)
    {
        var host = new HeadlessHost(GameModule.Headless());
        TimeController? tc = null;
        host.Load("time", _ =>
        {
            tc = new GameObject("Time").AddComponent<TimeController>();
            configure?.Invoke(tc);
        });
        return (host, tc!);
    }

    [Theory]
    [InlineData("SlowAtInput", 1f, 0.2f, 0.004f)]
    [InlineData("NormalSpeed", 0.2f, 1f, 0.02f)]
    [InlineData("Pause", 1f, 0f, 0f)]
    [InlineData("IncreaseTimeScale", 0.98f, 1f, 0.02f)]  // clamped to the maximum, not 1.03
    [InlineData("IncreaseTimeScale", 0f, 0.2f, 0.004f)]  // lifted straight to the lower bound
    [InlineData("IncreaseTimeScale", 0.5f, 0.55f, 0.011f)]
    public void Each_change_sets_the_scale_and_the_matching_physics_step(string op, float before, float scale, float step)
    {
        var (host, tc) = Host();
        using var _ = host;
        Time.TimeScale = before;
        typeof(TimeController).GetMethod(op)!.Invoke(tc, null);
        Assert.Equal(scale, Time.TimeScale, 5);
        Assert.Equal(step, Time.FixedDeltaTime, 6);
        if (op == "IncreaseTimeScale" && before == 0.98f) Assert.Equal(tc._MaxTimeScale, Time.TimeScale);
    }

    [Fact]
    public void A_pause_is_undone_by_slow_motion_and_the_scene_lower_bound_is_ignored()
    {
        var (host, tc) = Host(t => { t._DefaultTimeScale = 0.7f; t._SpeedWithInput = 0.3f; });
        using var _ = host;
        Assert.Equal(0.3f, tc._DefaultTimeScale);
        tc.Pause();
        tc.SlowAtInput();
        Assert.Equal((0.3f, 0.006f), (Time.TimeScale, Time.FixedDeltaTime));
        tc.Pause();
        tc.IncreaseTimeScale();
        Assert.Equal(0.3f, Time.TimeScale);
    }

    [Theory]
    [InlineData("MaxTimeScale", 1f, 0.02f)]
    [InlineData("ResetTimeScale", 0.2f, 0.004f)]
    public void Delayed_changes_land_after_half_a_second_of_game_time(string op, float scale, float step)
    {
        var (host, tc) = Host();
        using var _ = host;
        host.Step();
        tc.SlowAtInput();
        Time.TimeScale = 0.5f;          // game time runs at half speed
        Time.FixedDeltaTime = 0.011f;
        typeof(TimeController).GetMethod(op)!.Invoke(tc, null);

        host.StepSeconds(0.9f);         // 0.45 s of game time
        Assert.Equal((0.5f, 0.011f), (Time.TimeScale, Time.FixedDeltaTime));
        host.StepSeconds(0.15f);        // past 0.5 s of game time
        Assert.Equal(scale, Time.TimeScale, 5);
        Assert.Equal(step, Time.FixedDeltaTime, 6);
    }

    [Fact]
    public void Delayed_changes_in_turn_each_land_and_one_made_while_another_runs_lands_after_it()
    {
        var (host, tc) = Host();
        using var _ = host;
        host.Step();
        tc.SlowAtInput();
        // One after the other: each lands in turn (the second and third remake the first's tweens).
        tc.MaxTimeScale();
        host.StepSeconds(2.7f);
        Assert.Equal((1f, 0.02f), (Time.TimeScale, Time.FixedDeltaTime));
        tc.ResetTimeScale();
        host.StepSeconds(2.7f);
        Assert.Equal(0.2f, Time.TimeScale, 5);
        Assert.Equal(0.004f, Time.FixedDeltaTime, 6);
        tc.MaxTimeScale();
        host.StepSeconds(2.7f);
        Assert.Equal((1f, 0.02f), (Time.TimeScale, Time.FixedDeltaTime));
        // Overlapping: the speed-up starts while the reset still runs. Both move the same working
        // values, the later tween writing last, so the reset lands on its own end values and the
        // speed-up, ending later, lands on its own.
        tc.ResetTimeScale();
        host.StepSeconds(0.3f);
        tc.MaxTimeScale();
        host.StepSeconds(0.25f);        // the reset's end
        Assert.Equal(0.2f, Time.TimeScale, 5);
        Assert.Equal(0.004f, Time.FixedDeltaTime, 6);
        host.StepSeconds(1.8f);         // the speed-up's last 0.3 s, at the reset's slow speed
        Assert.Equal((1f, 0.02f), (Time.TimeScale, Time.FixedDeltaTime));
    }

    [Fact]
    public void A_delayed_change_never_lands_while_time_stays_frozen()
    {
        var (host, tc) = Host();
        using var _ = host;
        tc.Pause();
        tc.MaxTimeScale();
        host.StepSeconds(5f);
        Assert.Equal((0f, 0f), (Time.TimeScale, Time.FixedDeltaTime));
    }

    [Fact]
    public void A_reloaded_scene_takes_the_configured_step_not_a_slowed_one()
    {
        var source = new CodeSceneSource().Add("time", _ => new GameObject("Time").AddComponent<TimeController>());
        using var host = new HeadlessHost(GameModule.Headless(new HeadlessOptions { SceneSources = [source] }));
        host.Load("time");
        TimeController.Instance!.SlowAtInput();
        Time.TimeScale = 1f; // a lost level sets the scale back, but not the step
        SceneManager.LoadScene("time");
        host.Step();
        var fresh = TimeController.Instance!;
        Assert.Equal(ProjectSettings.FixedTimestep, fresh.DefaultPhysicsTimeStep);
        Assert.Equal(ProjectSettings.FixedTimestep, Time.FixedDeltaTime);
        fresh.SlowAtInput();
        Assert.Equal(0.004f, Time.FixedDeltaTime, 6); // not compounded
    }
}
