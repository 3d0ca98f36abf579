using Fletch.Engine;

namespace Fletch.Engine.Tests.Timing;

public class TimeTests
{
    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        public override void FixedUpdate() => Steps++;
    }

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
        SceneManager.LoadScene("s");
        host.Step();
        Assert.Equal(0.02f, ProjectSettings.FixedTimestep);
        Assert.Equal(0f, Time.FixedDeltaTime);
        Assert.Equal(0.2f, Time.TimeScale);
    }

    [Fact]
    public void Bad_values_do_not_poison_the_clock()
    {
        Time.TimeScale = float.NaN;
        Assert.Equal(0f, Time.TimeScale);
        Time.FixedDeltaTime = -1f;
        Assert.Equal(0f, Time.FixedDeltaTime);
        Time.TimeScale = 1f;
        Time.FixedDeltaTime = ProjectSettings.FixedTimestep;
    }
}
