/*
 * Checks the physics world as a whole: standing still when time does, repeating itself bit for
 * bit, coping with huge colliders and being replaced on a scene load. Each scene runs in its own
 * HeadlessHost, and the tests read poses, ray hits, contact logs and error lines after stepping
 * it. RunPile plays one busy scene and returns hashes of its poses, which the repeatability test
 * compares between two runs.
 */
using System.Numerics;
using static Fletch.Engine.Tests.Physics.PhysicsFixture;

namespace Fletch.Engine.Tests.Physics;

public class WorldStepTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_frozen_world_moves_nothing_and_reports_nothing_while_queries_still_answer(bool zeroStep)
    {
        using var host = new HeadlessHost(TestHost.Options());
        Rigidbody? crate = null;
        ContactLog? zone = null;
        GameObject? post = null;
        host.Load("frozen", _ =>
        {
            Floor();
            crate = Box("crate", new Vector3(0, 3, 0), Vector3.One).Body();
            var z = Box("zone", new Vector3(5, 0.5f, 0), Vector3.One, trigger: true);
            z.Body(kinematic: true);
            zone = z.Log();
            post = Box("post", new Vector3(5.2f, 0.5f, 0), Vector3.One);
        });
        // Two separate ways to stop time, a zero step length and a zero time scale; both must
        // freeze the world without an error or a stray event.
        if (zeroStep) Time.FixedDeltaTime = 0f; else Time.TimeScale = 0f;
        var pose = crate!.Transform.Position;
        host.Step(30);
        Assert.Equal(pose, crate.Transform.Position);
        Assert.Equal(Vector3.Zero, crate.Velocity);
        // The post overlaps the zone from the start, so an enter would be due here if any step had
        // run.
        Assert.Empty(zone!.Events);

        Assert.True(Fletch.Engine.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("crate", hit.Collider!.Name);
        // The crate's centre is at 3 and its half height is 0.5, so a top at 3.5 shows that it has
        // not fallen.
        Assert.Equal(3.5f, hit.Point.Y, 3);
        // Made and moved while frozen: seen at once.
        Box("new", new Vector3(-5, 2, 0), Vector3.One);
        post!.Transform.Position = new Vector3(5.2f, 4f, 0);
        Assert.Equal("new", Fletch.Engine.Physics.Raycast(new Vector3(-5, 10, 0), -Vector3.UnitY, out hit) ? hit.Collider!.Name : null);
        // The zone ends at x = 5.5 and the post at 5.7, so a ray at 5.6 can meet the post but not
        // the zone. Its new top is 4 + 0.5; a miss yields 0 and fails.
        Assert.Equal(4.5f, Fletch.Engine.Physics.Raycast(new Vector3(5.6f, 10, 0), -Vector3.UnitY, out hit) ? hit.Point.Y : 0f, 3);

        Time.FixedDeltaTime = ProjectSettings.FixedTimestep;
        Time.TimeScale = 1f;
        host.Step(10);
        Assert.True(crate.Transform.Position.Y < pose.Y, "moves again once the step is back");
        Assert.Equal(1, zone.Count("enter"));
    }

    /// <summary>
    /// Drops 24 tilted boxes of three masses on a floor, pushes a kinematic sweeper toward them and
    /// sets off an explosion, so that contacts, impulses and queries all feed into the result.
    /// Poses are sampled every 20 frames, from frame 19 to frame 239, giving 12 entries.
    /// </summary>
    private static List<string> RunPile()
    {
        using var host = new HeadlessHost(TestHost.Options());
        var bodies = new List<Transform>();
        host.Load("pile", _ =>
        {
            Floor();
            for (int i = 0; i < 24; i++)
            {
                var b = Box($"b{i}", new Vector3((i % 4) * 0.9f - 1.3f, 1 + i * 0.6f, (i / 4 % 3) * 0.4f), new Vector3(0.8f, 0.5f, 0.6f));
                b.Transform.EulerAngles = new Vector3(i * 7, i * 13, i * 3);
                b.Body(mass: 1 + i % 3);
                bodies.Add(b.Transform);
            }
            var sweeper = Box("sweeper", new Vector3(-6, 0.6f, 0), new Vector3(0.5f, 1, 4));
            sweeper.Body(kinematic: true);
            sweeper.AddComponent<Mover>().Velocity = new Vector3(1.5f, 0, 0);
            bodies.Add(sweeper.Transform);
        });
        var hashes = new List<string>();
        for (int f = 0; f < 240; f++)
        {
            host.Step();
            if (f == 90)
                foreach (var c in Fletch.Engine.Physics.OverlapSphere(new Vector3(0, 0.5f, 0), 4f))
                    c.AttachedRigidbody?.AddExplosionForce(30f, new Vector3(0, 0, 0), 4f, 0.5f, ForceMode.Impulse);
            if (f % 20 != 19) continue;
            // HashCode is seeded at random per process, so these values can be compared between
            // runs in one process but not stored as expected constants.
            var hash = new HashCode();
            foreach (var t in bodies)
            {
                var p = t.Position; var q = t.Rotation;
                // Raw bits make even a difference in the last place of a float change the hash,
                // with no tolerance.
                foreach (var x in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W }) hash.Add(BitConverter.SingleToInt32Bits(x));
            }
            // The plain position of one box is added so that a mismatch can be read in the failure
            // message.
            hashes.Add($"{f}:{hash.ToHashCode():x8}:{bodies[5].Position}");
        }
        return hashes;
    }

    [Fact]
    public void The_same_scene_gives_bit_identical_poses_on_every_run()
    {
        var first = RunPile();
        var second = RunPile();
        Assert.Equal(first, second);
        // Field 1 is the hash. The first and last must differ, or a pile that never moved would
        // pass as repeatable.
        Assert.NotEqual(first[0].Split(':')[1], first[^1].Split(':')[1]);
    }

    /// <summary>
    /// The same enormous width is reached once through the collider's size and once through the
    /// transform's scale, as the two multiply.
    /// </summary>
    [Theory]
    [InlineData(1e30f, 1f)]
    [InlineData(1f, 1e30f)]
    public void A_collider_set_larger_than_the_physics_holds_is_clamped_and_the_world_steps_on(float size, float scale)
    {
        using var host = new HeadlessHost(TestHost.Options());
        Rigidbody? crate = null;
        host.Load("s", _ =>
        {
            var wall = Box("wall", new Vector3(0, -0.5f, 0), new Vector3(size, 1, 40));
            wall.Transform.LocalScale = new Vector3(scale, 1, 1);
            crate = Box("crate", new Vector3(0, 2, 0), Vector3.One).Body();
        });
        host.StepSeconds(2f);
        // The wall's top is at y = 0, so a unit crate at rest has its centre at 0.5: the oversized
        // wall must still carry it.
        Assert.Equal(0.5f, crate!.Transform.Position.Y, 1);
        Assert.DoesNotContain(host.LogSink.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_scene_load_drops_the_old_world_quietly_and_the_new_one_works()
    {
        using var host = new HeadlessHost(TestHost.Options());
        host.Load("one", _ =>
        {
            Floor();
            var z = Box("zone", new Vector3(0, 0.5f, 0), Vector3.One, trigger: true);
            z.Body(kinematic: true);
            z.Log();
            var j = Box("bar", new Vector3(0, 3, 0), Vector3.One);
            // Ties two bodies together, so the load has a joint to drop as well as bodies and
            // colliders.
            j.Body().GameObject.AddComponent<ConfigurableJoint>().ConnectedBody = z.GetComponent<Rigidbody>();
        });
        host.Step(20);
        var physics = host.World.GetSystem<PhysicsSystem>()!;
        Assert.Equal(3, physics.ColliderCount);

        Rigidbody? crate = null;
        ContactLog? log = null;
        host.Load("two", _ =>
        {
            Floor();
            crate = Box("crate", new Vector3(0, 2, 0), Vector3.One).Body();
            log = crate.GameObject.Log();
        });
        // Counted before any step of the new scene: the three old colliders must already be gone.
        // The floor has a body in the count too, although no Rigidbody was added to it here.
        Assert.Equal(2, physics.ColliderCount);
        Assert.Equal(2, physics.BodyCount);
        host.StepSeconds(2f);
        Assert.Equal(0.5f, crate!.Transform.Position.Y, 1);
        Assert.Equal(1, log!.Count("collide"));
        Assert.DoesNotContain(host.LogSink.Lines, l => l.Level == LogLevel.Error);
    }
}
