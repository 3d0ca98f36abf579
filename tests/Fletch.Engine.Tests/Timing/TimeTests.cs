/*
 * Checks how real frame time becomes game time and physics steps under scale, cap, pause and hold.
 * Tests that need frames open a HeadlessHost, write the static Time members and advance with Step;
 * a StepCounter turns FixedUpdate calls into a number to compare. Time is shared static state, so
 * a value written in one place is seen by the host and by later code.
 */
using Fletch.Engine;

namespace Fletch.Engine.Tests.Timing;

public class TimeTests
{
    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        public override void FixedUpdate() => Steps++;
    }

    /// <summary>
    /// The expected count is frames / 60 * scale / step: 60 frames at scale 0.2 give 0.2 game
    /// seconds, and 0.2 / 0.004 = 50. One step fewer is accepted because float sums can leave the
    /// last step just short. Where 0 is expected, a single step fails the test.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.02f, 60, 50)]     // one second of 0.02 s steps
    [InlineData(0.2f, 0.004f, 60, 50)]  // slow motion keeps the steps per game second
    [InlineData(0f, 0.02f, 60, 0)]      // frozen time: no steps
    [InlineData(1f, 0f, 60, 0)]         // a zero step freezes physics
    public void Physics_steps_follow_scaled_time(float scale, float step, int frames, int expectedSteps)
    {
        using var host = new HeadlessHost(TestHost.Options());
        host.Load("t", _ => { });
        var c = new GameObject("c").AddComponent<StepCounter>();
        Time.TimeScale = scale;
        Time.FixedDeltaTime = step;
        host.Step(frames);
        Assert.InRange(c.Steps, expectedSteps - 1, expectedSteps);
    }

    [Fact]
    public void Frame_time_is_capped_and_clocks_advance()
    {
        using var host = new HeadlessHost(TestHost.Options());
        // A one-second frame is longer than the cap, so only DeltaTime is cut; the unscaled and
        // real-time clocks must still take the full second.
        host.FrameTime = 1f;
        host.Step();
        Assert.Equal(Time.MaximumDeltaTime, Time.DeltaTime, 5);
        Assert.Equal(1f, Time.UnscaledDeltaTime, 5);
        Assert.Equal(1f, Time.RealtimeSinceStartup, 5);
        Assert.Equal(1, Time.FrameCount);
    }

    [Fact]
    public void The_configured_step_is_kept_apart_from_the_live_one_and_scale_survives_a_reload()
    {
        using var host = new HeadlessHost(TestHost.Options(new HeadlessOptions { SceneSources = [new CodeSceneSource().Add("s", _ => { })] }));
        host.Load("s");
        Time.FixedDeltaTime = 0f;
        Time.TimeScale = 0.2f;
        // The reload must leave both live values as they were just set, while the project's own
        // 0.02 stays untouched by the write of 0.
        SceneManager.LoadScene("s");
        host.Step();
        Assert.Equal(0.02f, ProjectSettings.FixedTimestep);
        Assert.Equal(0f, Time.FixedDeltaTime);
        Assert.Equal(0.2f, Time.TimeScale);
    }

    [Fact]
    public void A_pause_stops_game_time_and_physics_over_any_scale_keeps_the_part_step_and_ends_with_the_scene()
    {
        using var host = new HeadlessHost(TestHost.Options(new HeadlessOptions { SceneSources = [new CodeSceneSource().Add("s", _ => { })] }));
        host.Load("s");
        var c = new GameObject("c").AddComponent<StepCounter>();
        Time.FixedDeltaTime = 0.02f;
        host.FrameTime = 0.03f;
        host.Step(); // one step, 0.01 s towards the next
        Assert.Equal(1, c.Steps);
        Time.Paused = true;
        Time.TimeScale = 2f; // written during the pause: it holds anyway
        host.Step(20);
        Assert.Equal(1, c.Steps);
        // Only the 0.03 s frame before the pause counts; 20 frames of 0.03 s at scale 2 would have
        // added 1.2 s.
        Assert.Equal(0.03f, Time.GameTime, 5);
        Time.Paused = false;
        Time.TimeScale = 1f;
        host.FrameTime = 0.01f;
        host.Step(); // the 0.01 s kept from before the pause completes the second step
        Assert.Equal(2, c.Steps);

        // Unlike the scale, which outlives a reload, a pause must not carry over into the newly
        // loaded scene.
        Time.Paused = true;
        SceneManager.LoadScene("s");
        host.Step();
        Assert.False(Time.Paused);
    }

    [Fact]
    public void Bad_values_do_not_poison_the_clock()
    {
        Time.TimeScale = float.NaN;
        Assert.Equal(0f, Time.TimeScale);
        Time.FixedDeltaTime = -1f;
        Assert.Equal(0f, Time.FixedDeltaTime);
        // These values are static and outlast the test, so usable ones are put back.
        Time.TimeScale = 1f;
        Time.FixedDeltaTime = ProjectSettings.FixedTimestep;
    }
}

public class HoldTests
{
    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        public override void FixedUpdate() => Steps++;
    }

    [Fact]
    public void A_hold_stops_game_time_and_physics_for_its_real_seconds_and_leaves_the_scale_alone()
    {
        using var host = new HeadlessHost(TestHost.Options());
        host.Load("t", _ => { });
        var c = new GameObject("c").AddComponent<StepCounter>();
        Time.TimeScale = 0.2f;
        host.Step(3);
        float game = Time.GameTime, real = Time.UnscaledTime;
        int steps = c.Steps;

        Time.Hold(0.06f);
        Time.Hold(0.02f); // a shorter hold does not cut the running one short
        // Three frames make only 50 ms, so the fourth is needed. Game time is unchanged even after
        // it: the frame in which the hold runs out is held whole, with no leftover 6.7 ms passed
        // on.
        host.Step(4);     // 4 frames of 1/60 s: the hold's 60 ms
        Assert.Equal(game, Time.GameTime);
        Assert.Equal(steps, c.Steps);
        Assert.Equal(real + 4f / 60f, Time.UnscaledTime, 4);
        Assert.Equal(0.2f, Time.TimeScale);
        Assert.False(Time.Holding);

        host.Step();
        Assert.Equal(game + 0.2f / 60f, Time.GameTime, 5);
    }

    [Fact]
    public void A_pause_set_during_a_hold_is_still_there_when_it_runs_out()
    {
        using var host = new HeadlessHost(TestHost.Options());
        host.Load("t", _ => { });
        // 0.05 s is about three frames, so the scale is set to 0 inside the hold and the five
        // later frames run past its end. A hold that restored an earlier scale would undo that 0.
        Time.Hold(0.05f);
        host.Step();
        Time.TimeScale = 0f;
        host.Step(5);
        Assert.Equal(0f, Time.TimeScale);
        float game = Time.GameTime;
        Time.TimeScale = 1f;
        host.Step();
        Assert.True(Time.GameTime > game);
    }
}
