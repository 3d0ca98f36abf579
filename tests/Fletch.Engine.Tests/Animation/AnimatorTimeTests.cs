/*
 * Checks how animator time passes: which clock it follows, how blends mix poses, when exit times
 * fire and what disabling does. Most tests share the OneState graph, whose clips hold constant arm
 * angles of 0, 90 and -45 degrees, so f.ArmX shows directly how far a blend has come. Steps are
 * 1/60 s, and the expected values are worked out from that.
 */
namespace Fletch.Engine.Tests.Animation;

public class AnimatorTimeTests
{
    private const string OneState = """
    { "parameters": [ { "name": "Go", "type": "trigger" } ], "defaultState": "A",
      "states": [ { "name": "A", "clip": "a" }, { "name": "B", "clip": "b" }, { "name": "C", "clip": "c" } ],
      "transitions": [ { "from": "Any", "to": "B", "when": ["Go"], "duration": 0.25 },
                       { "from": "B", "to": "C", "exitTime": 0.5, "duration": 0.25 } ] }
    """;

    /// <summary>
    /// Clip a lasts 10 s, so half a second moves its normalized time by only 0.05. Clip b does not
    /// loop.
    /// </summary>
    private static AnimatorFixture Make() => new(OneState,
        ("a", 10f, true, 0, 0, []), ("b", 1f, false, 90, 90, []), ("c", 1f, true, -45, -45, []));

    [Theory]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 1f, 0.5f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0.2f, 0.5f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0f, 0.5f)]
    [InlineData(AnimatorUpdateMode.Normal, 1f, 0.5f)]
    [InlineData(AnimatorUpdateMode.Normal, 0.2f, 0.1f)]
    [InlineData(AnimatorUpdateMode.Normal, 0f, 0f)]
    public void Animator_follows_its_clock_under_a_time_scale(AnimatorUpdateMode mode, float timeScale, float expectedSeconds)
    {
        using var f = Make();
        f.Animator.UpdateMode = mode;
        f.Host.Step();
        float t0 = f.State.NormalizedTime;
        // The scale changes only after t0 is read, so the difference covers just the 30 scaled
        // steps. Normal at 0.2 gives 0.5 × 0.2 = 0.1 s, or 0.01 of the 10 s clip.
        Time.TimeScale = timeScale;
        f.Host.Step(30); // half a second of real time
        Assert.Equal(expectedSeconds / 10f, f.State.NormalizedTime - t0, 4);
    }

    [Fact]
    public void A_blend_passes_between_the_poses_and_ends_in_the_target_pose()
    {
        using var f = Make();
        f.Host.Step();
        Assert.Equal(0f, f.ArmX, 2);
        f.Animator.SetTrigger("Go");
        f.Host.Step(); // the transition starts: weight 0
        f.Host.Step(7); // ~0.117 s of 0.25 s
        // 0.117 / 0.25 is a weight of about 0.47, so an even blend from 0 to 90 would stand near
        // 42 degrees.
        Assert.InRange(f.ArmX, 20f, 70f);
        // 17 frames after the start make 0.283 s, past the 0.25 s blend but short of B's exit at
        // 0.5, which would begin to turn the arm towards -45.
        f.Host.Step(10);
        Assert.False(f.Animator.IsInTransition(0));
        Assert.Equal(90f, f.ArmX, 2);
    }

    [Fact]
    public void A_transition_in_the_middle_of_a_blend_fades_from_the_pose_shown_and_ends_in_its_target()
    {
        using var f = Make();
        f.Host.Step();
        f.Animator.SetTrigger("Go");
        f.Host.Step(8);
        float mid = f.ArmX;
        Assert.InRange(mid, 10f, 80f);
        f.Animator.CrossFade("C", 0.25f);
        f.Host.Step(); // no jump: one frame of the new blend away from where the old one was
        // One frame is 1/15 of the new blend. From a mid of 42 the arm should reach 42 - 87/15,
        // about 36; starting from B's full 90 would show as a jump.
        Assert.Equal(mid + (-45f - mid) * (f.Host.FrameTime / 0.25f), f.ArmX, 1);
        f.Host.Step(20);
        Assert.Equal("C", f.State.Name);
        Assert.Equal(-45f, f.ArmX, 2);
    }

    [Fact]
    public void Exit_time_transition_waits_for_its_point_in_the_clip()
    {
        using var f = Make();
        f.Animator.SetTrigger("Go");
        f.Host.Step();
        Assert.Equal("B", f.State.Name);
        f.Host.Step(27); // 0.45 s into a 1 s clip, exit at 0.5
        Assert.Equal("B", f.State.Name);
        // 31 frames are about 0.517 s, just past the exit. State names C as soon as the blend
        // starts.
        f.Host.Step(4);
        Assert.Equal("C", f.State.Name);
    }

    [Fact]
    public void Looping_state_leaves_by_exit_time_only_where_its_loop_passes_that_point()
    {
        const string loop = """
        { "parameters": [ { "name": "Stop", "type": "bool" } ], "defaultState": "Loop",
          "states": [ { "name": "Loop", "clip": "l" }, { "name": "End", "clip": "e" } ],
          "transitions": [ { "from": "Loop", "to": "End", "when": ["Stop"], "exitTime": 0.5, "duration": 0 } ] }
        """;
        using var f = new AnimatorFixture(loop, ("l", 1f, true, 0, 0, []), ("e", 1f, true, 0, 0, []));
        f.Host.Step(36); // 0.6 s: just past the exit point
        // Time is already beyond 0.5 when the condition becomes true, so a plain "time >= exit"
        // test would leave at once. The exit point has to be crossed while the condition holds.
        f.Animator.SetBool("Stop", true);
        f.Host.Step(30); // 1.1 s: the condition holds, but the loop has not come back to 0.5
        Assert.Equal("Loop", f.State.Name);
        f.Host.Step(30); // 1.6 s: passed 1.5
        Assert.Equal("End", f.State.Name);
    }

    [Fact]
    public void Disabled_animator_holds_its_pose_and_time()
    {
        using var f = Make();
        f.Host.Step(10);
        float t = f.State.NormalizedTime;
        f.Animator.Enabled = false;
        f.Host.Step(30);
        // Compared exactly, since a disabled animator must not advance at all.
        Assert.Equal(t, f.State.NormalizedTime);
        f.Animator.Enabled = true;
        f.Host.Step(30);
        Assert.True(f.State.NormalizedTime > t);
    }
}
