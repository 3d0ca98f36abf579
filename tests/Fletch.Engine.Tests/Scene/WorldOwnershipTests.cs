using System.Numerics;

namespace Fletch.Engine.Tests.Scene;

/// <summary>
/// Each world owns the engine's state, and the static names reach the world of the calling thread:
/// worlds on two threads run side by side without seeing each other, a world starts from what its
/// thread was set up with and hands nothing back, and a world used from the wrong thread says so.
/// </summary>
public class WorldOwnershipTests
{
    private sealed class Faller : Behaviour;

    /// <summary>What one thread sets and later reads back of its world.</summary>
    private sealed record Seen(float GameTime, uint Draw, Vector3 Gravity, string Layer, Vector2 Screen, string DataPath,
        bool PhysicsFell, int Touches, Camera? Main, Ease Ease, string[] Logged, bool KnowsFixtures, bool HasFixtureSound);

    private static Seen RunOne(int n, Barrier barrier)
    {
        // Only the first world knows this assembly's components and the fixtures' built-in sound.
        var options = new HeadlessOptions { Seed = n };
        using var host = new HeadlessHost(n == 1 ? TestHost.Options(options) : options);
        Rigidbody? body = null;
        Camera? camera = null;
        host.Load("w" + n, _ =>
        {
            body = new GameObject("ball").AddComponent<Rigidbody>();
            body.GameObject.AddComponent<SphereCollider>();
            camera = new GameObject("camera").AddComponent<Camera>();
        });
        Time.TimeScale = n;
        Fletch.Engine.Physics.Gravity = n == 1 ? Fletch.Engine.Physics.DefaultGravity : Vector3.Zero;
        LayerMask.SetLayerName(20, "layer of " + n);
        Input.ScreenSize = new Vector2(100 * n, 200 * n);
        TweenSettings.DefaultEase = n == 1 ? Ease.Linear : Ease.InCubic;
        if (n == 1) host.Touches.Down(10, 10);
        Log.Info("from " + n);
        barrier.SignalAndWait(); // both worlds are set up before either runs
        host.Step(30);
        barrier.SignalAndWait(); // and both have run before either reads back
        return new Seen(Time.GameTime, Rand.NextUInt(), Fletch.Engine.Physics.Gravity, LayerMask.LayerToName(20), Input.ScreenSize,
            Application.PersistentDataPath, body!.Transform.Position.Y < -0.5f, Input.TouchCount, Camera.Main,
            TweenSettings.DefaultEase, host.LogSink.Lines.Select(l => l.Message).Where(m => m.StartsWith("from ", StringComparison.Ordinal)).ToArray(),
            ComponentTypes.Find(nameof(Serialization.FxEnemy)) is not null, Assets.Catalog.HasBuiltIn("builtin/fx-sound"));
    }

    [Fact]
    public void Worlds_on_two_threads_run_side_by_side_without_seeing_each_other()
    {
        uint Draw(int seed)
        {
            uint first = 0;
            FreshThread.Run(() =>
            {
                using var host = new HeadlessHost(new HeadlessOptions { Seed = seed });
                host.Step(30);
                first = Rand.NextUInt();
            });
            return first;
        }
        uint[] alone = [Draw(1), Draw(2)];

        using var barrier = new Barrier(2);
        var seen = new Seen[2];
        var failures = new Exception?[2];
        var threads = Enumerable.Range(1, 2).Select(n => new Thread(() =>
        {
            try { seen[n - 1] = RunOne(n, barrier); }
            catch (Exception e) { failures[n - 1] = e; }
            finally { barrier.RemoveParticipant(); }
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromSeconds(30)));
        Assert.Equal([null, null], failures);

        var (one, two) = (seen[0], seen[1]);
        Assert.Equal(0.5f, one.GameTime, 3); // 30 frames of 1/60 s at each world's own time scale
        Assert.Equal(1f, two.GameTime, 3);
        Assert.Equal(alone, new[] { one.Draw, two.Draw }); // each generator went on from its own seed only
        Assert.Equal((Fletch.Engine.Physics.DefaultGravity, Vector3.Zero), (one.Gravity, two.Gravity));
        Assert.Equal((true, false), (one.PhysicsFell, two.PhysicsFell));
        Assert.Equal(("layer of 1", "layer of 2"), (one.Layer, two.Layer));
        Assert.Equal((new Vector2(100, 200), new Vector2(200, 400)), (one.Screen, two.Screen));
        Assert.NotEqual(one.DataPath, two.DataPath);
        Assert.Equal((1, 0), (one.Touches, two.Touches));
        Assert.NotSame(one.Main, two.Main);
        Assert.Equal((Ease.Linear, Ease.InCubic), (one.Ease, two.Ease));
        Assert.Equal(["from 1"], one.Logged);
        Assert.Equal(["from 2"], two.Logged);
        Assert.Equal((true, false), (one.KnowsFixtures, two.KnowsFixtures));
        Assert.Equal((true, false), (one.HasFixtureSound, two.HasFixtureSound));
    }

    [Fact]
    public void A_world_starts_from_its_threads_setup_and_hands_nothing_back()
    {
        FreshThread.Run(() =>
        {
            var sink = new MemoryLogSink();
            var haptics = new RecordingHaptics();
            Log.AddSink(sink);
            Services.Haptics = haptics;
            Application.PersistentDataPath = "/setup/data";
            Fletch.Engine.Physics.Gravity = new Vector3(0, -20, 0);
            LayerMask.SetLayerName(21, "Setup");
            Rand.Seed(7);
            uint expected = Rand.NextUInt();
            Rand.Seed(7);

            using (var world = new World())
            {
                Assert.Same(haptics, Services.Haptics);
                Assert.Equal("/setup/data", Application.PersistentDataPath);
                Assert.Equal(new Vector3(0, -20, 0), Fletch.Engine.Physics.Gravity);
                Assert.Equal("Setup", LayerMask.LayerToName(21));
                Assert.Equal(expected, Rand.NextUInt());
                Log.Info("inside");
                Services.Haptics = new RecordingHaptics();
                Application.PersistentDataPath = "/world/data";
                Fletch.Engine.Physics.Gravity = Vector3.Zero;
                LayerMask.SetLayerName(21, "World");
                Time.TimeScale = 0.5f;
                Log.RemoveSink(sink);
                world.Frame(0.1f);
                Assert.Equal(0.05f, Time.GameTime, 4);
            }

            // Back on the thread's own state, which the world did not change.
            Assert.Null(World.Current);
            Assert.Same(haptics, Services.Haptics);
            Assert.Equal("/setup/data", Application.PersistentDataPath);
            Assert.Equal(new Vector3(0, -20, 0), Fletch.Engine.Physics.Gravity);
            Assert.Equal("Setup", LayerMask.LayerToName(21));
            Assert.Equal((1f, 0f), (Time.TimeScale, Time.GameTime));
            Assert.Equal(expected, Rand.NextUInt()); // the world drew from a copy
            Log.Info("after");
            Assert.Equal(["inside", "after"], sink.Lines.Select(l => l.Message));

            // A headless world takes its services, seed and data folder from its options instead.
            using var host = new HeadlessHost(new HeadlessOptions { Seed = 7 });
            Assert.NotSame(haptics, Services.Haptics);
            Assert.NotEqual("/setup/data", Application.PersistentDataPath);
            Assert.Equal(expected, Rand.NextUInt());
        });
    }

    [Fact]
    public void A_world_used_from_another_thread_says_so_until_it_is_entered_there()
    {
        using var host = new HeadlessHost();
        host.Load("here", _ => new GameObject("thing"));
        var world = host.World;
        FreshThread.Run(() =>
        {
            Assert.Null(World.Current);
            var step = Assert.Throws<InvalidOperationException>(() => world.Frame(0.1f));
            Assert.Contains("not the current one of this thread", step.Message);
            Assert.Throws<InvalidOperationException>(() => world.LoadScene("there", _ => { }));
            using (world.EnterThread())
            {
                Assert.Same(world, World.Current);
                world.Frame(0.5f);
                Assert.NotNull(GameObject.Find("thing"));
            }
            Assert.Null(World.Current);
        });
        Assert.Equal(0.5f, Time.UnscaledTime, 4); // the frame run there was this world's
        var second = Assert.Throws<InvalidOperationException>(() => new World());
        Assert.Contains("already running on this thread", second.Message);

        // Disposed from another thread, the world no longer holds the thread that built it.
        FreshThread.Run(host.Dispose);
        Assert.Null(World.Current);
        using var next = new HeadlessHost();
        Assert.Same(next.World, World.Current);
    }
}
