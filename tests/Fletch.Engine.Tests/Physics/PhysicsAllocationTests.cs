using System.Numerics;
using static Fletch.Engine.Tests.Physics.PhysicsFixture;

namespace Fletch.Engine.Tests.Physics;

/// <summary>Once a scene's physics runs, its steps, contacts and queries make no garbage.</summary>
[Collection(AllocationCountCollection.Name)]
public class PhysicsAllocationTests
{
    /// <summary>Counts collision enters and trigger calls without keeping or formatting anything.</summary>
    private sealed class ContactCounter : Behaviour
    {
        public int Collisions, Contacts, Triggers;

        public override void OnCollisionEnter(Collision collision)
        {
            Collisions++;
            Contacts += collision.ContactCount;
            for (int i = 0; i < collision.ContactCount; i++)
                if (collision.GetContact(i).OtherCollider is null) Contacts = -1000;
        }

        public override void OnTriggerEnter(Collider other) => Triggers++;

        public override void OnTriggerExit(Collider other) => Triggers++;
    }

    /// <summary>Walks a static collider back and forth along x, a unit per second.</summary>
    private sealed class Walker : Behaviour
    {
        public float Phase;

        public override void Update()
        {
            Phase += Time.DeltaTime;
            var p = Transform.Position;
            Transform.Position = new Vector3(MathF.Sin(Phase) * 3f, p.Y, p.Z);
        }
    }

    /// <summary>Lifts its ball back up every second, so it lands again (a fresh contact each time).</summary>
    private sealed class Dropper : Behaviour
    {
        private float _t;

        public override void FixedUpdate()
        {
            _t += Time.DeltaTime;
            if (_t < 1f) return;
            _t = 0f;
            var rb = GetComponent<Rigidbody>()!;
            rb.Position = Transform.Position + new Vector3(0f, 2f, 0f);
            rb.Velocity = Vector3.Zero;
        }
    }

    /// <summary>Casts a ray down across the walkers every frame.</summary>
    private sealed class Prober : Behaviour
    {
        public int Hits;

        public override void Update()
        {
            if (Fletch.Engine.Physics.Raycast(new Vector3(0f, 10f, 4f), -Vector3.UnitY, out var hit, 20f) && hit.Collider is not null) Hits++;
        }
    }

    private static void Scene(List<ContactCounter> counters, Prober[] prober)
    {
        Floor();
        for (int i = 0; i < 20; i++)
        {
            var w = Box($"walker{i}", new Vector3(0f, 0.5f, i * 2f), Vector3.One, trigger: i % 2 == 0);
            w.AddComponent<Walker>().Phase = i * 0.3f;
        }
        for (int i = 0; i < 6; i++)
        {
            var ball = new GameObject($"ball{i}");
            ball.Transform.Position = new Vector3(-6f + i * 2f, 1f + i * 0.25f, 8f);
            ball.AddComponent<SphereCollider>();
            ball.Body();
            ball.AddComponent<Dropper>();
            counters.Add(ball.AddComponent<ContactCounter>());
        }
        var sweeper = Box("sweeper", new Vector3(-3f, 0.5f, 20f), Vector3.One);
        sweeper.Body(kinematic: true);
        sweeper.AddComponent<Walker>();
        counters.Add(sweeper.AddComponent<ContactCounter>());
        prober[0] = new GameObject("prober").AddComponent<Prober>();
    }

    [Fact]
    public void Steps_with_moving_colliders_contacts_triggers_and_raycasts_allocate_nothing()
    {
        using var host = new HeadlessHost(TestHost.Options());
        var counters = new List<ContactCounter>();
        var prober = new Prober[1];
        host.Load("busy", _ => Scene(counters, prober));
        host.Step(240);
        int collisionsBefore = counters.Sum(c => c.Collisions), triggersBefore = counters.Sum(c => c.Triggers), hitsBefore = prober[0].Hits;

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The run did the work whose garbage is counted: balls landed, walkers crossed the sweeper, rays hit.
        Assert.True(counters.Sum(c => c.Collisions) - collisionsBefore >= 30, "the balls kept landing");
        Assert.True(counters.Sum(c => c.Contacts) > 0, "collisions carried their contact points");
        Assert.True(counters.Sum(c => c.Triggers) - triggersBefore >= 4, "walking triggers met the sweeper");
        Assert.True(prober[0].Hits - hitsBefore > 500, "the rays hit");
        Assert.True(allocated < 256, $"{allocated} B over 600 frames");
    }

    [Fact]
    public void A_collider_enabled_again_elsewhere_costs_nothing_and_is_found_at_its_new_place()
    {
        using var host = new HeadlessHost(TestHost.Options());
        var spheres = new List<SphereCollider>();
        host.Load("spheres", _ =>
        {
            for (int i = 0; i < 20; i++)
            {
                var go = new GameObject($"s{i}");
                go.Transform.Position = new Vector3(i * 3f, 0f, 0f);
                spheres.Add(go.AddComponent<SphereCollider>());
            }
        });
        host.Step(2);

        void Cycle(int round)
        {
            foreach (var s in spheres) s.Enabled = false;
            host.Step();
            // Moved while disabled, as a pooled copy is before it is handed out again.
            foreach (var s in spheres) s.Transform.Position += new Vector3(0f, 0f, round % 2 == 0 ? 5f : -5f);
            foreach (var s in spheres) s.Enabled = true;
            host.Step();
        }
        Cycle(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 1; round <= 10; round++) Cycle(round);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // After an odd number of rounds the spheres stand at z = 0 again.
        Cycle(11);
        for (int i = 0; i < spheres.Count; i++)
        {
            Assert.True(Fletch.Engine.Physics.Raycast(new Vector3(i * 3f, 10f, 0f), -Vector3.UnitY, out var hit, 20f), $"sphere {i}");
            Assert.Same(spheres[i], hit.Collider);
            Assert.Equal(9.5f, hit.Distance, 3);
            Assert.False(Fletch.Engine.Physics.Raycast(new Vector3(i * 3f, 10f, 5f), -Vector3.UnitY, 20f), $"nothing left of sphere {i} at z = 5");
        }
        Assert.Equal(20, host.World.GetSystem<PhysicsSystem>()!.BodyCount);
        Assert.True(allocated < 256, $"{allocated} B for 200 colliders enabled again");

        // One that comes back with another size gets a shape of that size.
        spheres[0].Enabled = false;
        host.Step();
        spheres[0].Radius = 1f;
        spheres[0].Enabled = true;
        Assert.True(Fletch.Engine.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var grown, 20f));
        Assert.Equal(9f, grown.Distance, 3);
    }

    /// <summary>A box with its rigid body added first, so no static body is made and given up for it.</summary>
    private static Rigidbody Bodied(string name, Vector3 position, Vector3 size, bool kinematic, bool gravity = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var rb = go.Body(kinematic: kinematic, gravity: gravity);
        go.AddComponent<BoxCollider>().Size = size;
        return rb;
    }

    [Fact]
    public void Static_colliders_going_away_in_numbers_never_seen_allocate_nothing()
    {
        using var host = new HeadlessHost(TestHost.Options());
        var posts = new List<SphereCollider>();
        var crates = new List<Rigidbody>();
        host.Load("posts", _ =>
        {
            for (int i = 0; i < 100; i++)
            {
                float x = i % 10 * 3f - 15f, z = i / 10 * 3f - 15f;
                var post = new GameObject($"post{i}");
                post.Transform.Position = new Vector3(x, 3f, z);
                posts.Add(post.AddComponent<SphereCollider>());
                crates.Add(Bodied($"crate{i}", new Vector3(x, 6f, z), Vector3.One, kinematic: false, gravity: false));
            }
        });
        host.Step(30);
        // Jitter's own lists grow with the shapes it has let go of, so the crates' shapes leave and
        // come back first; no static collider has gone away yet.
        foreach (var c in crates) c.GetComponent<BoxCollider>()!.Enabled = false;
        host.Step(5);
        foreach (var c in crates) c.GetComponent<BoxCollider>()!.Enabled = true;
        host.Step(5);

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var c in posts) c.Enabled = false;
        host.Step(20);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(100, host.World.GetSystem<PhysicsSystem>()!.BodyCount);
        Assert.False(Fletch.Engine.Physics.Raycast(posts[0].Transform.Position + new Vector3(0f, 0f, -2f), Vector3.UnitZ, 4f), "the posts are gone");
        Assert.True(allocated < 256, $"{allocated} B for 100 colliders gone");
    }

    [Fact]
    public void Bodies_going_limp_in_numbers_never_seen_allocate_nothing()
    {
        using var host = new HeadlessHost(TestHost.Options());
        var limbs = new List<Rigidbody>[] { new(), new() };
        host.Load("limbs", _ =>
        {
            for (int i = 0; i < 200; i++)
            {
                // Apart and with nothing under them, so Jitter makes no contacts as they fall.
                var at = new Vector3(i % 20 * 3f - 30f, 0.6f, i / 20 * 3f - 15f);
                limbs[i % 2].Add(Box($"limb{i}", at, new Vector3(0.3f, 1f, 0.3f)).Body(kinematic: true));
            }
        });
        host.Step(30);
        // Half go limp first and keep falling; then the other half joins them.
        foreach (var rb in limbs[0]) rb.IsKinematic = false;
        host.Step(20);

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var rb in limbs[1]) rb.IsKinematic = false;
        host.Step(20);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.All(limbs[1], rb => Assert.True(rb.Transform.Position.Y < 0.1f, $"{rb.Name} fell"));
        Assert.All(limbs[0], rb => Assert.True(rb.Transform.Position.Y < limbs[1][0].Transform.Position.Y, $"{rb.Name} fell first"));
        Assert.True(allocated < 256, $"{allocated} B for 100 more bodies gone limp");
    }

    [Fact]
    public void The_first_trigger_overlaps_of_a_scene_allocate_nothing()
    {
        using var host = new HeadlessHost(TestHost.Options());
        var walkers = new List<Rigidbody>();
        var zones = new List<ContactCounter>();
        ContactCounter? lookout = null;
        host.Load("zones", _ =>
        {
            for (int i = 0; i < 10; i++)
            {
                zones.Add(Box($"zone{i}", new Vector3(i * 4f, 0.5f, 0f), Vector3.One, trigger: true).AddComponent<ContactCounter>());
                walkers.Add(Box($"walker{i}", new Vector3(i * 4f, 0.5f, -6f), new Vector3(0.5f)).Body(kinematic: true));
            }
            var scout = Box("scout", new Vector3(-10f, 0.5f, 0f), new Vector3(0.5f)).Body(kinematic: true);
            scout.GameObject.AddComponent<Mover>().Velocity = new Vector3(0f, 0f, 10f);
            lookout = Box("lookout", new Vector3(-10f, 0.5f, 3f), Vector3.One, trigger: true).AddComponent<ContactCounter>();
        });
        // One pair comes and goes first, so only the many at once are new.
        host.Step(30);
        Assert.Equal(2, lookout!.Triggers);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int step = 0; step < 40; step++)
        {
            foreach (var w in walkers) w.Transform.Position += new Vector3(0f, 0f, 0.25f);
            host.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Each walker went into its zone and out again.
        Assert.All(zones, z => Assert.Equal(2, z.Triggers));
        Assert.True(allocated < 256, $"{allocated} B for the first trigger overlaps");
    }
}
