/*
 * Checks when coroutines and delayed calls resume within a frame, which clock they follow, and
 * what stops them. Runner supplies the routines and writes each event to Log with its frame number
 * or game time, so order and timing are both read from the strings. Make loads a scene, adds a
 * Runner and plays one frame before clearing the log, so tests begin at frame 1 with about 0.02 s
 * of game time behind them.
 */
using System.Collections;
using Fletch.Engine;

namespace Fletch.Engine.Tests.Timing;

public class TimedSequenceTests
{
    private sealed class Runner : Behaviour
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// One wait object is shared by all runners and yielded twice in Scaled, so a wait's
        /// progress must not stay behind in the object.
        /// </summary>
        private static readonly WaitForSeconds Half = new(0.5f);

        /// <summary>
        /// Logs n entries, one per frame, then the end entry a frame after the last: n = 1 started
        /// at frame 1 gives tag0@1 and tagend@2.
        /// </summary>
        public IEnumerator Frames(string tag, int n)
        {
            for (int i = 0; i < n; i++) { Log.Add($"{tag}{i}@{Time.FrameCount}"); yield return null; }
            Log.Add($"{tag}end@{Time.FrameCount}");
        }

        public IEnumerator Scaled()
        {
            Log.Add($"start@{Time.GameTime:0.00}");
            yield return Half;
            Log.Add($"half@{Time.GameTime:0.00}");
            yield return Half; // the same wait object again
            Log.Add($"one@{Time.GameTime:0.00}");
        }

        public IEnumerator Real()
        {
            yield return new WaitForSecondsRealtime(0.5f);
            Log.Add("real");
        }

        public IEnumerator Parent()
        {
            Log.Add("parent-start");
            yield return Frames("child", 2);
            Log.Add($"parent-after@{Time.FrameCount}");
        }

        public IEnumerator AfterPhysics()
        {
            yield return WaitForFixedUpdate.Instance;
            Log.Add($"fixed:{Time.InFixedTimeStep}");
        }

        public override void Update() => Log.Add($"update@{Time.FrameCount}");
        public override void LateUpdate() => Log.Add($"late@{Time.FrameCount}");

        public void GameOver() => Log.Add($"GameOver@{Time.GameTime:0.00}");
    }

    /// <summary>
    /// The frame played here gets the component past its start-up, and clearing the log drops that
    /// frame's update and late entries, which would break the exact comparisons.
    /// </summary>
    private static Runner Make(HeadlessHost host)
    {
        host.Load("t", _ => { });
        var r = new GameObject("r").AddComponent<Runner>();
        host.Step(); // Start
        r.Log.Clear();
        return r;
    }

    [Fact]
    public void Next_frame_waits_resume_after_update_and_before_late_update()
    {
        using var host = new HeadlessHost(TestHost.Options());
        var r = Make(host);
        // StartCoroutine runs the routine up to its first yield before returning, so f0 carries
        // frame 1 although no further frame has been played.
        r.StartCoroutine(r.Frames("f", 1));
        host.Step();
        Assert.Equal(["f0@1", "update@2", "fend@2", "late@2"], r.Log);
    }

    [Fact]
    public void Scaled_waits_follow_game_time_and_reuse_the_wait_object()
    {
        using var host = new HeadlessHost(TestHost.Options());
        var r = Make(host);
        Time.TimeScale = 0.5f;
        r.StartCoroutine(r.Scaled());
        // At scale 0.5 each half second of game time takes a real second, so both waits need about
        // 2 s: 1.9 s is too early for the second and 2.1 s is enough.
        host.StepSeconds(1.9f);
        Assert.DoesNotContain(r.Log, l => l.StartsWith("one"));
        host.StepSeconds(0.2f);
        var marks = r.Log.Where(l => !l.StartsWith("update") && !l.StartsWith("late")).ToList();
        Assert.Equal(3, marks.Count);
        Assert.StartsWith("half@0.5", marks[1]);
        Assert.StartsWith("one@1.0", marks[2]);
    }

    [Fact]
    public void Real_time_waits_advance_while_the_game_is_frozen()
    {
        using var host = new HeadlessHost(TestHost.Options());
        var r = Make(host);
        Time.TimeScale = 0f;
        r.StartCoroutine(r.Real());
        r.StartCoroutine(r.Scaled());
        host.StepSeconds(0.6f);
        Assert.Contains("real", r.Log);
        Assert.DoesNotContain(r.Log, l => l.StartsWith("half"));
        Assert.Equal(0f, Time.GameTime - 1f / 60f, 3); // only the first frame before the freeze counted
    }

    [Fact]
    public void A_nested_sequence_runs_at_once_and_its_parent_resumes_when_it_ends()
    {
        using var host = new HeadlessHost(TestHost.Options());
        var r = Make(host);
        var co = r.StartCoroutine(r.Parent());
        Assert.Equal(["parent-start", "child0@1"], r.Log);
        host.Step(2);
        // The child ends in frame 3 and the parent goes on in that same frame; handing back
        // control costs no extra frame.
        Assert.Contains("parent-after@3", r.Log);
        Assert.False(co.IsRunning);
    }

    [Fact]
    public void Stopping_the_parent_stops_the_nested_child()
    {
        using var host = new HeadlessHost(TestHost.Options());
        var r = Make(host);
        var co = r.StartCoroutine(r.Parent());
        r.StopCoroutine(co);
        host.Step(4);
        // child0 is left out of the check because it was logged inside StartCoroutine, before the
        // stop.
        Assert.DoesNotContain(r.Log, l => l.StartsWith("child1") || l.StartsWith("parent-after"));
    }

    [Fact]
    public void Sequences_stop_when_the_object_goes_inactive_and_go_on_when_only_the_component_is_disabled()
    {
        using var host = new HeadlessHost(TestHost.Options());
        var r = Make(host);
        r.StartCoroutine(r.Frames("a", 3));
        r.Enabled = false;
        host.Step(3);
        // Disabling the component takes away its Update but not its routines: a0 at frame 1, then
        // a1, a2 and aend at frames 2, 3 and 4.
        Assert.Contains("aend@4", r.Log);

        r.Enabled = true;
        r.StartCoroutine(r.Frames("b", 3));
        // The object is switched off and on with no frame between, so this shows that going
        // inactive ends the routine at once and that reactivation does not revive it.
        r.GameObject.SetActive(false);
        r.GameObject.SetActive(true);
        host.Step(4);
        Assert.DoesNotContain(r.Log, l => l.StartsWith("b1"));
    }

    [Fact]
    public void Waiting_for_the_physics_step_resumes_right_after_it()
    {
        using var host = new HeadlessHost(TestHost.Options());
        var r = Make(host);
        r.StartCoroutine(r.AfterPhysics());
        // One frame of 1/60 s can be too short for a 0.02 s physics step; two frames give 0.033 s
        // and so contain one.
        host.Step(2);
        Assert.Contains("fixed:False", r.Log);
    }

    [Fact]
    public void Delayed_calls_run_by_name_once_and_can_be_cancelled()
    {
        using var host = new HeadlessHost(TestHost.Options());
        var r = Make(host);
        r.Invoke("GameOver", 1f);
        Assert.True(r.IsInvoking("GameOver"));
        // The call is due at about 1.02 s of game time, counting the frame played by Make; 0.98 s
        // stops just before it and the next 0.1 s passes it.
        host.StepSeconds(0.98f);
        Assert.DoesNotContain(r.Log, l => l.StartsWith("GameOver"));
        host.StepSeconds(0.1f);
        Assert.Single(r.Log, l => l.StartsWith("GameOver@1.0"));
        host.StepSeconds(2f);
        Assert.Single(r.Log, l => l.StartsWith("GameOver"));

        r.Invoke("GameOver", 0.5f);
        r.CancelInvoke("GameOver");
        host.StepSeconds(1f);
        Assert.Single(r.Log, l => l.StartsWith("GameOver"));
    }

    [Fact]
    public void Delayed_calls_die_with_their_component()
    {
        using var host = new HeadlessHost(TestHost.Options());
        var r = Make(host);
        r.Invoke("GameOver", 0.1f);
        EngineObject.Destroy(r);
        host.StepSeconds(0.5f);
        Assert.DoesNotContain(r.Log, l => l.StartsWith("GameOver"));
        // A destroyed component can still be asked, and must report that nothing is pending.
        Assert.False(r.IsInvoking());
    }
}
