/*
 * Counts the animation events that reach components on the animated object, using
 * AnimatorFixture's in-memory clips and its EventProbe. The cases cover passes through a clip, a
 * stopped clock, a state being faded out and a handler that throws. Step times stop a little off
 * the event times, so that rounding in the summed frames can't change a count.
 */
namespace Fletch.Engine.Tests.Animation;

public class AnimatorEventTests
{
    private const string Single = """
    { "parameters": [ { "name": "Go", "type": "trigger" } ], "defaultState": "A",
      "states": [ { "name": "A", "clip": "a" }, { "name": "B", "clip": "b" } ],
      "transitions": [ { "from": "A", "to": "B", "when": ["Go"], "duration": 0.3 } ] }
    """;

    /// <summary>
    /// Over 1.05 s of a 0.5 s loop, an event at 0 fires at 0, 0.5 and 1.0 s, three times; one at
    /// 0.25 fires at 0.25 and 0.75 s, twice.
    /// </summary>
    [Theory]
    // once-through clip of 0.5 s: each event once, however long it holds its end
    [InlineData(false, 0.25f, 2f, 1)]
    [InlineData(false, 0f, 2f, 1)]
    [InlineData(false, 0.5f, 2f, 1)]
    [InlineData(false, 0.25f, 0.2f, 0)]
    // looping clip of 0.5 s: once per loop
    [InlineData(true, 0.25f, 1.05f, 2)]
    [InlineData(true, 0f, 1.05f, 3)]
    [InlineData(true, 0.5f, 1.05f, 2)]
    public void An_event_fires_once_per_pass(bool loop, float eventTime, float seconds, int expected)
    {
        using var f = new AnimatorFixture(Single, ("a", 0.5f, loop, 0, 10, [(eventTime, "Hit")]), ("b", 1f, true, 0, 0, []));
        f.Host.StepSeconds(seconds);
        Assert.Equal(expected, f.Probe.Calls.Count(c => c == "Hit"));
    }

    [Fact]
    public void Events_are_frozen_with_the_clock_and_resume_with_it()
    {
        using var f = new AnimatorFixture(Single, ("a", 0.5f, true, 0, 10, [(0.25f, "Hit")]), ("b", 1f, true, 0, 0, []));
        f.Host.StepSeconds(0.1f);
        Time.TimeScale = 0f;
        f.Host.StepSeconds(2f);
        Assert.Empty(f.Probe.Calls);
        Time.TimeScale = 1f;
        // The clip has now played 0.1 + 0.2 = 0.3 s, just past the event at 0.25 s. Had the frozen
        // 2 s counted, there would be more than one call.
        f.Host.StepSeconds(0.2f);
        Assert.Single(f.Probe.Calls);
    }

    [Fact]
    public void The_state_fading_out_still_fires_its_events()
    {
        // The end event of a clip that is left just before its end still arrives during the fade.
        using var f = new AnimatorFixture(Single, ("a", 0.5f, false, 0, 10, [(0.5f, "End")]), ("b", 1f, true, 0, 0, []));
        f.Host.StepSeconds(0.4f);
        f.Animator.SetTrigger("Go");
        f.Host.StepSeconds(0.2f);
        // B is already reported as current while A's end at 0.5 s is passed, so the event can only
        // come from the state being left.
        Assert.Equal("B", f.Animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal(["End"], f.Probe.Calls);
    }

    [Fact]
    public void A_throwing_event_handler_is_logged_and_the_animator_goes_on()
    {
        using var f = new AnimatorFixture(Single, ("a", 0.5f, true, 0, 10, [(0.1f, "Boom")]), ("b", 1f, true, 0, 0, []));
        f.Root.AddComponent<Thrower>();
        f.Host.StepSeconds(1.05f);
        // The event at 0.1 s comes round again at 0.6 s, hence two errors; a handler dropped after
        // its first throw would give one.
        Assert.Equal(2, f.Host.LogSink.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("Boom")));
        Assert.True(f.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime > 2f);
    }

    /// <summary>
    /// EventProbe has no Boom method, so this component on the same object receives the event.
    /// </summary>
    private sealed class Thrower : Behaviour
    {
        public void Boom() => throw new InvalidOperationException("boom");
    }
}
