/*
 * Checks hook order by letting Probe components write "name.hook" lines to one static log and
 * comparing the whole log with an expected sequence. Cases supplies scripts that
 * Hooks_run_in_order plays against a fresh host with an empty scene; a script builds objects and
 * steps frames, and the log is its only result. The log and LogFixed are shared by the tests, so
 * both are reset before anything is measured. Loading and reloading have a test of their own, as
 * they need a named scene that can be built again.
 */
using Fletch.Engine;

namespace Fletch.Engine.Tests.Scene;

/// <summary>The hook order of <see cref="Behaviour"/>, checked for each way a component comes and goes.</summary>
public class LifecycleOrderTests
{
    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// One list for all probes, so that the calls of different objects interleave in the order
        /// they really ran.
        /// </summary>
        public static readonly List<string> Log = new();
        /// <summary>
        /// Off unless a case asks for it, so the other expected lists need not account for physics
        /// steps, whose number depends on the frame time.
        /// </summary>
        public static bool LogFixed;
        public override void Awake() => Log.Add($"{Name}.Awake");
        public override void OnEnable() => Log.Add($"{Name}.OnEnable");
        public override void Start() => Log.Add($"{Name}.Start");
        public override void FixedUpdate() { if (LogFixed) Log.Add($"{Name}.FixedUpdate"); }
        public override void Update() => Log.Add($"{Name}.Update");
        public override void LateUpdate() => Log.Add($"{Name}.LateUpdate");
        public override void OnDisable() => Log.Add($"{Name}.OnDisable");
        public override void OnDestroy() => Log.Add($"{Name}.OnDestroy");
    }

    /// <summary>Runs an action from inside a frame (its per-frame hook), once.</summary>
    private sealed class InFrame : Behaviour
    {
        public Action? Action;
        /// <summary>
        /// The field is emptied before the call, so the action is not repeated in a later frame
        /// even if it throws, and it may set a follow-up for the next one.
        /// </summary>
        public override void Update() { var a = Action; Action = null; a?.Invoke(); }
    }

    public static TheoryData<string, Action<HeadlessHost>, string[]> Cases => new()
    {
        {
            "add to an active object, run a frame",
            h => { new GameObject("a").AddComponent<Probe>(); h.Step(); },
            ["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"]
        },
        {
            "add then destroy in one frame: no Start, no Update",
            h =>
            {
                new GameObject("runner").AddComponent<InFrame>().Action = () =>
                {
                    // Added and destroyed within the runner's Update: the probe gets its waking
                    // hooks and the way out, but is gone before its Start is due.
                    var p = new GameObject("a").AddComponent<Probe>();
                    EngineObject.Destroy(p);
                };
                // The second frame shows that nothing more reaches the destroyed component.
                h.Step(2);
            },
            ["a.Awake", "a.OnEnable", "a.OnDisable", "a.OnDestroy"]
        },
        {
            "disabled component: Awake only, Start when first enabled",
            h =>
            {
                var go = new GameObject("a");
                // The object is inactive while the component is added, which leaves time to
                // disable it before it wakes. Activating the object then runs Awake alone;
                // OnEnable waits for Enabled, and Start for the step after that.
                go.SetActive(false);
                var p = go.AddComponent<Probe>();
                p.Enabled = false;
                go.SetActive(true);
                h.Step();
                p.Enabled = true;
                h.Step();
            },
            ["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"]
        },
        {
            "disable and re-enable: no second Awake or Start",
            h =>
            {
                var p = new GameObject("a").AddComponent<Probe>();
                h.Step();
                p.Enabled = false;
                // This frame adds nothing to the log, since a disabled component gets no Update or
                // LateUpdate.
                h.Step();
                p.Enabled = true;
                h.Step();
            },
            ["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnEnable", "a.Update", "a.LateUpdate"]
        },
        {
            "inactive parent: creation waits for activation, children in order",
            h =>
            {
                var root = new GameObject("root");
                root.SetActive(false);
                var a = new GameObject("a"); a.Transform.SetParent(root.Transform); a.AddComponent<Probe>();
                var b = new GameObject("b"); b.Transform.SetParent(a.Transform); b.AddComponent<Probe>();
                // A marker: with "-" first in the expected list, adding components under the
                // inactive root must have logged nothing. All later lines come from the two
                // SetActive calls, as no frame is stepped.
                Probe.Log.Add("-");
                root.SetActive(true);
                root.SetActive(false);
            },
            ["-", "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.OnDisable", "b.OnDisable"]
        },
        {
            "destroying a parent destroys the children at the end of the frame",
            h =>
            {
                var a = new GameObject("a"); a.AddComponent<Probe>();
                var b = new GameObject("b"); b.Transform.SetParent(a.Transform); b.AddComponent<Probe>();
                h.Step();
                Probe.Log.Clear();
                EngineObject.Destroy(a);
                // Written once Destroy has returned, so it proves the call only marks the objects.
                // Both still get a full frame, then both OnDisable calls come before either
                // OnDestroy.
                Probe.Log.Add("marked");
                h.Step();
            },
            ["marked", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "a.OnDisable", "b.OnDisable", "a.OnDestroy", "b.OnDestroy"]
        },
        {
            "physics-step hooks run before Update, once per whole step",
            h =>
            {
                new GameObject("a").AddComponent<Probe>();
                Probe.LogFixed = true;
                h.FrameTime = 0.03f; // one 0.02 step in the first frame, two in the second (0.06 accumulated)
                h.Step(2);
            },
            ["a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate", "a.FixedUpdate", "a.FixedUpdate", "a.Update", "a.LateUpdate"]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Hooks_run_in_order(string because, Action<HeadlessHost> script, string[] expected)
    {
        using var host = new HeadlessHost(TestHost.Options());
        host.Load("t", _ => { });
        Probe.Log.Clear();
        Probe.LogFixed = false;
        script(host);
        // Compared by hand so that a failure names the case and prints the whole log.
        Assert.True(expected.SequenceEqual(Probe.Log), $"{because}: got [{string.Join(", ", Probe.Log)}]");
    }

    [Fact]
    public void Scene_load_wakes_objects_in_file_order_and_reload_destroys_the_old_ones_first()
    {
        var scenes = new CodeSceneSource().Add("s", _ =>
        {
            new GameObject("x").AddComponent<Probe>();
            var y = new GameObject("y"); y.AddComponent<Probe>();
            // Has no probe, so this child of y must leave no trace in the log.
            new GameObject("z").Transform.SetParent(y.Transform);
        });
        using var host = new HeadlessHost(TestHost.Options(new HeadlessOptions { SceneSources = [scenes] }));
        Probe.Log.Clear();
        Probe.LogFixed = false;
        host.Load("s");
        Assert.Equal(["x.Awake", "x.OnEnable", "y.Awake", "y.OnEnable"], Probe.Log);
        Probe.Log.Clear();
        SceneManager.ReloadActiveScene();
        Assert.Empty(Probe.Log); // the reload happens at the end of the frame
        host.Step();
        // The first frame after the load runs in full on the old objects, Start included. Then x
        // is taken down completely before y, unlike the parent and child case above, and only then
        // do the new objects wake.
        Assert.Equal(
            ["x.Start", "y.Start", "x.Update", "y.Update", "x.LateUpdate", "y.LateUpdate",
             "x.OnDisable", "x.OnDestroy", "y.OnDisable", "y.OnDestroy",
             "x.Awake", "x.OnEnable", "y.Awake", "y.OnEnable"], Probe.Log);
    }
}
