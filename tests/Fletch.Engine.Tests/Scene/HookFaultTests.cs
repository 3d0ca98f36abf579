/*
 * Loads small scenes in a headless host where Thrower throws from the one hook named in its static
 * Hook field, then compares the recorded hook calls and the error lines in the host's log. Each
 * test sets Thrower.Hook before loading, because Awake and OnEnable already run as part of the
 * load. A fault in Awake, OnEnable or Start marks the component Failed and ends its calls, while a
 * fault in Update leaves it running.
 */
using Fletch.Engine;

namespace Fletch.Engine.Tests.Scene;

/// <summary>A component whose hook throws is reported and set aside; the rest of the scene wakes and runs.</summary>
public class HookFaultTests
{
    private sealed class Counter : Behaviour
    {
        public readonly List<string> Calls = new();
        public override void Awake() => Calls.Add("Awake");
        public override void OnEnable() => Calls.Add("OnEnable");
        public override void Start() => Calls.Add("Start");
        public override void Update() => Calls.Add("Update");
    }

    private sealed class Thrower : Behaviour
    {
        /// <summary>
        /// Static, so the choice is in place before AddComponent creates the instance. It keeps its
        /// value from test to test, so each test assigns it first.
        /// </summary>
        public static string Hook = "";
        public readonly List<string> Calls = new();
        private void Call(string hook)
        {
            // Recorded before the throw, so the failing hook is itself the last entry: with
            // "Start" the list reads Awake, OnEnable, Start.
            Calls.Add(hook);
            if (hook == Hook) throw new InvalidOperationException("broken on purpose");
        }
        public override void Awake() => Call("Awake");
        public override void OnEnable() => Call("OnEnable");
        public override void Start() => Call("Start");
        public override void Update() => Call("Update");
        public override void LateUpdate() => Call("LateUpdate");
        public override void OnDisable() => Call("OnDisable");
        public override void OnDestroy() => Call("OnDestroy");
    }

    [Theory]
    [InlineData("Awake", new[] { "Awake" })]
    [InlineData("OnEnable", new[] { "Awake", "OnEnable" })]
    [InlineData("Start", new[] { "Awake", "OnEnable", "Start" })]
    public void A_component_failing_to_wake_is_logged_with_its_path_and_the_rest_of_the_scene_runs(string hook, string[] calls)
    {
        Thrower.Hook = hook;
        using var host = new HeadlessHost(TestHost.Options());
        Counter? before = null, after = null, sibling = null;
        Thrower? bad = null;
        host.Load("s", _ =>
        {
            // Healthy counters stand before the thrower, on the same object after it, and on a
            // later object, so a pass that stopped at the fault would leave a gap in sibling or
            // after.
            var level = new GameObject("level");
            before = Child(level, "before").AddComponent<Counter>();
            var faulty = Child(level, "faulty");
            bad = faulty.AddComponent<Thrower>();
            sibling = faulty.AddComponent<Counter>();
            after = Child(level, "after").AddComponent<Counter>();
        });
        host.Step(3);

        // Three steps give one Start and three Updates; Counter does not record LateUpdate.
        string[] awake = ["Awake", "OnEnable", "Start", "Update", "Update", "Update"];
        foreach (var c in new[] { before!, sibling!, after! }) Assert.Equal(awake, c.Calls);
        Assert.True(bad!.Failed);
        Assert.Equal(calls, bad.Calls);
        var error = Assert.Single(host.LogSink.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains($"level/faulty: Thrower.{hook}", error.Message);
        Assert.Contains("broken on purpose", error.Message);

        // A failed component gets nothing more, not even the way out.
        EngineObject.Destroy(bad.GameObject);
        // Destruction happens at the end of a frame, so without this step the check below would
        // pass before OnDisable or OnDestroy had a chance to run.
        host.Step();
        Assert.Equal(calls, bad.Calls);
    }

    [Fact]
    public void A_per_frame_fault_is_logged_with_the_path_and_the_component_keeps_its_hooks()
    {
        Thrower.Hook = "Update";
        using var host = new HeadlessHost(TestHost.Options());
        Thrower? bad = null;
        host.Load("s", _ => bad = Child(new GameObject("level"), "faulty").AddComponent<Thrower>());
        host.Step(2);
        Assert.False(bad!.Failed);
        // Update throws in both frames, yet LateUpdate follows each time: three waking calls plus
        // two frames of two calls make seven.
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate", "Update", "LateUpdate"], bad.Calls);
        Assert.Equal(2, host.LogSink.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("level/faulty: Thrower.Update")));
    }

    [Theory]
    [InlineData("OnDisable")]
    [InlineData("OnDestroy")]
    public void A_fault_on_the_way_out_does_not_stop_the_other_objects_being_destroyed(string hook)
    {
        Thrower.Hook = hook;
        using var host = new HeadlessHost(TestHost.Options());
        GameObject? level = null, other = null;
        host.Load("s", _ =>
        {
            level = new GameObject("level");
            Child(level, "faulty").AddComponent<Thrower>();
            other = Child(level, "other");
            other.AddComponent<Counter>();
        });
        host.Step();
        // Destroying the parent takes both children with it. The faulty one was added first, so
        // its throw comes while the other still has to be taken down.
        EngineObject.Destroy(level!);
        host.Step();
        Assert.False(EngineObject.Exists(other));
        Assert.Contains(host.LogSink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains($"level/faulty: Thrower.{hook}"));
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform);
        return go;
    }
}
