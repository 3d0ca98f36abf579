/*
 * Checks that colliders sharing a collision group ignore each other, both as solids and as
 * triggers, while other pairings still meet. Assign puts a pair into one of the Groups cases, the
 * scene runs, and positions and the contact log show whether the two touched. Later tests change
 * groups while the scene runs and check the numbers handed out.
 */
using System.Numerics;
using static Fletch.Engine.Tests.Physics.PhysicsFixture;

namespace Fletch.Engine.Tests.Physics;

public class CollisionGroupTests
{
    public enum Groups { None, OnlyOne, Same, Different }

    private static void Assign(Collider a, Collider b, Groups groups)
    {
        // For None the number goes unused and both colliders keep their default group.
        int g = Engine.Physics.NewCollisionGroup();
        switch (groups)
        {
            case Groups.OnlyOne: a.CollisionGroup = g; break;
            case Groups.Same: a.CollisionGroup = b.CollisionGroup = g; break;
            case Groups.Different: a.CollisionGroup = g; b.CollisionGroup = Engine.Physics.NewCollisionGroup(); break;
        }
    }

    [Theory]
    [InlineData(Groups.None, false)]
    [InlineData(Groups.OnlyOne, false)]
    [InlineData(Groups.Different, false)]
    [InlineData(Groups.Same, true)]
    [InlineData(Groups.None, true)]
    [InlineData(Groups.Same, false)]
    public void A_crate_dropped_on_a_block_of_its_own_group_falls_through_silently(Groups groups, bool blockMoves)
    {
        using var host = new HeadlessHost(TestHost.Options());
        ContactLog? crateLog = null;
        Transform? crate = null;
        host.Load("drop", _ =>
        {
            // The block's top is at y = 1, so a crate that lands rests with its centre at 1.5. One
            // that passes through is in free fall for the whole second and ends well below -1.
            var block = Box("block", new Vector3(0, 0.5f, 0), Vector3.One);
            // A dynamic block with no gravity stands in for a limb under another limb.
            if (blockMoves) block.Body(gravity: false, mass: 1000f);
            var c = Box("crate", new Vector3(0, 2f, 0), Vector3.One);
            c.Body();
            crateLog = c.Log();
            crate = c.Transform;
            Assign(c.GetComponent<Collider>()!, block.GetComponent<Collider>()!, groups);
        });
        host.StepSeconds(1f);

        if (groups == Groups.Same)
        {
            Assert.True(crate!.Position.Y < -1f, $"the crate fell through the block (y {crate.Position.Y})");
            Assert.Empty(crateLog!.Events);
        }
        else
        {
            Assert.InRange(crate!.Position.Y, 1.4f, 1.6f);
            // Log entries put the event and the other object's name before an "@". Single also
            // demands that the landing is reported just once.
            Assert.Equal("collide:block", crateLog!.Events.Single().Split('@')[0]);
        }
    }

    [Theory]
    [InlineData(Groups.None, 1)]
    [InlineData(Groups.Different, 1)]
    [InlineData(Groups.Same, 0)]
    public void A_trigger_reports_nothing_of_a_collider_of_its_own_group(Groups groups, int enters)
    {
        using var host = new HeadlessHost(TestHost.Options());
        ContactLog? log = null;
        host.Load("zone", _ =>
        {
            var mover = Box("mover", new Vector3(-3f, 0, 0), Vector3.One, trigger: true);
            mover.Body(kinematic: true);
            // At 5 units a second from x = -3, the unit boxes meet at x = -1 after 0.4 s and part
            // at x = 1 after 0.8 s. The 90 steps (1.5 s) therefore cover both the enter and the
            // exit.
            mover.AddComponent<Mover>().Velocity = new Vector3(5f, 0, 0);
            log = mover.Log();
            var wall = Box("wall", Vector3.Zero, Vector3.One);
            Assign(mover.GetComponent<Collider>()!, wall.GetComponent<Collider>()!, groups);
        });
        host.Step(90);
        Assert.Equal(enters, log!.Count("enter"));
        Assert.Equal(enters, log.Count("exit"));
    }

    [Fact]
    public void A_group_given_at_run_time_parts_a_resting_pair_from_the_next_step_and_taken_away_joins_it_again()
    {
        using var host = new HeadlessHost(TestHost.Options());
        Collider? floor = null, crate = null;
        host.Load("rest", _ =>
        {
            floor = Floor().GetComponent<Collider>();
            var c = Box("crate", new Vector3(0, 0.5f, 0), Vector3.One);
            c.Body();
            crate = c.GetComponent<Collider>();
        });
        host.StepSeconds(0.5f);
        Assert.InRange(crate!.Transform.Position.Y, 0.45f, 0.55f);

        int g = Engine.Physics.NewCollisionGroup();
        // The two are already in contact, so the change must also end a pair that exists, not just
        // keep new ones from forming.
        floor!.CollisionGroup = crate.CollisionGroup = g;
        host.StepSeconds(0.5f);
        float sunk = crate.Transform.Position.Y;
        Assert.True(sunk < -0.5f, $"the crate sank into the floor (y {sunk})");

        // 0 means no group. The floor keeps g, and a group on one side alone does not part a pair.
        crate.CollisionGroup = 0;
        // The crate is inside or below the floor by now, so it is lifted clear to land afresh on
        // the surface at y = 0.
        crate.Transform.Position = new Vector3(0, 2f, 0);
        host.StepSeconds(1f);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void New_groups_are_never_zero_and_never_repeat()
    {
        var seen = new HashSet<int>();
        // Add returns false for a number already seen, so a repeat fails at once.
        for (int i = 0; i < 1000; i++) Assert.True(seen.Add(Engine.Physics.NewCollisionGroup()));
        Assert.DoesNotContain(0, seen);
    }
}
