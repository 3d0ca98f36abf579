/*
 * Runs two quick checks of the engine through a default headless host: one component's whole life
 * with a coroutine, and the direction in which yaw and pitch turn an object.
 */
using System.Collections;
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Engine.Tests.Scene;

public class SmokeTests
{
    private sealed class Probe : Behaviour
    {
        public List<string> Calls = new();
        public override void Awake() => Calls.Add("Awake");
        public override void OnEnable() => Calls.Add("OnEnable");
        public override void Start() { Calls.Add("Start"); StartCoroutine(Run()); }
        public override void Update() => Calls.Add("Update");
        public override void LateUpdate() => Calls.Add("LateUpdate");
        public override void OnDisable() => Calls.Add("OnDisable");
        public override void OnDestroy() => Calls.Add("OnDestroy");
        /// <summary>
        /// The part before the yield runs inside StartCoroutine, so "co0" lands right after
        /// "Start"; the rest resumes in the next frame, between Update and LateUpdate.
        /// </summary>
        private IEnumerator Run() { Calls.Add("co0"); yield return null; Calls.Add("co1"); }
    }

    [Fact]
    public void Lifecycle_and_coroutine_run_in_frame_order()
    {
        using var host = new HeadlessHost();
        Probe? p = null;
        host.Load("t", _ => p = new GameObject("a").AddComponent<Probe>());
        Assert.Equal(["Awake", "OnEnable"], p!.Calls);
        host.Step();
        host.Step();
        EngineObject.Destroy(p.GameObject);
        // A destroyed object still converts to true until the end of the frame, hence the step
        // before the opposite check.
        Assert.True(p);
        host.Step();
        Assert.False(p);
        Assert.Equal(["Awake", "OnEnable", "Start", "co0", "Update", "LateUpdate", "Update", "co1", "LateUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy"], p.Calls);
    }

    [Fact]
    public void Yaw_turns_forward_toward_plus_x()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("x");
        go.Transform.EulerAngles = new Vector3(30, 90, 0);
        // Pitch 30 with yaw 90 gives a forward of about (0.87, -0.5, 0): cos 30 along x and -sin
        // 30 along y.
        Assert.True(go.Transform.Forward.X > 0.8f);
        Assert.True(go.Transform.Forward.Y < 0f);
        var e = go.Transform.EulerAngles;
        Assert.Equal(30f, e.X, 3);
        Assert.Equal(90f, e.Y, 3);
    }
}
