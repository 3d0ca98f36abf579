/*
 * Runs rigid bodies through whole scenes and checks where they end up, how fast they move and
 * which contacts they report. Each test builds its objects in the load callback, keeps references
 * to the bodies it needs, steps the host and compares the result with values worked out by hand.
 * Contacts are read from logs attached to the objects. Tests that reason about single physics
 * steps set the frame time to the fixed timestep, so that one frame is as long as one step; the
 * others use the shared host options.
 */
using System.Numerics;
using static Fletch.Engine.Tests.Physics.PhysicsFixture;

namespace Fletch.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void A_dropped_box_comes_to_rest_on_the_floor_with_one_collision_enter_on_each_side()
    {
        using var host = new HeadlessHost(TestHost.Options());
        Rigidbody? rb = null;
        ContactLog? root = null, child = null, floor = null;
        host.Load("drop", _ =>
        {
            floor = Floor().Log();
            // The collider sits on a child: it belongs to the parent's body, and both objects hear the contact.
            var body = new GameObject("crate");
            body.Transform.Position = new Vector3(0.3f, 3f, -0.2f);
            rb = body.Body();
            root = body.Log();
            child = Box("crate-shape", Vector3.Zero, Vector3.One, parent: body.Transform).Log();
        });
        host.StepSeconds(4f);

        var p = rb!.Transform.Position;
        // Resting height is half the box, 0.5, with some room below for the solver letting the
        // shapes sink in a little.
        Assert.InRange(p.Y, 0.47f, 0.51f);
        Assert.Equal(0.3f, p.X, 2);
        Assert.Equal(-0.2f, p.Z, 2);
        Assert.True(rb.Velocity.Length() < 0.05f);
        // The simulated pose is written to the parent that owns the body, so the child with the
        // collider must not drift from it.
        Assert.Equal(Vector3.Zero, rb.Transform.GetChild(0).LocalPosition);

        // The step number is taken from the log itself: the check is that there is just one event
        // and that it names the floor, whatever step the landing falls on.
        Assert.Equal(["collide:floor@" + child!.First("collide")!.Split('@')[1]], child.Events);
        Assert.Equal(child.Events, root!.Events);
        var c = child.Collisions[0];
        Assert.Equal("floor", c.GameObject.Name);
        Assert.True(c.ContactCount > 0);
        foreach (var cp in c.Contacts)
        {
            Assert.True(Vector3.Dot(cp.Normal, Vector3.UnitY) > 0.99f, $"normal {cp.Normal} should point up, toward the crate");
            Assert.InRange(cp.Point.Y, -0.05f, 0.05f);
        }
        Assert.True(c.RelativeVelocity.Y < -1f, "the crate was falling onto the floor");

        // The floor's side names the child's collider but the parent's body. Its normal points
        // down, since each side gets the normal that points toward itself.
        var onFloor = Assert.Single(floor!.Collisions);
        Assert.Equal("crate-shape", onFloor.Collider.Name);
        Assert.Same(rb, onFloor.Rigidbody);
        Assert.True(Vector3.Dot(onFloor.GetContact(0).Normal, -Vector3.UnitY) > 0.99f);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_pushes_a_dynamic_box_without_reports_against_static()
    {
        using var host = new HeadlessHost(TestHost.Options());
        Rigidbody? pusher = null, crate = null;
        ContactLog? pusherLog = null;
        host.Load("push", _ =>
        {
            Floor();
            Box("wall-behind", new Vector3(-2.5f, 0.6f, 0), new Vector3(1, 1, 1)); // static, overlapping the pusher's start
            // The pusher's underside is at y = 0.1, clear of the floor, and its left part overlaps
            // the static wall from the start.
            var k = Box("pusher", new Vector3(-2f, 0.6f, 0), new Vector3(1, 1, 1));
            pusher = k.Body(kinematic: true);
            k.AddComponent<Mover>().Velocity = new Vector3(2f, 0, 0);
            pusherLog = k.Log();
            crate = Box("crate", new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1)).Body();
        });
        host.StepSeconds(1.5f);

        var k2 = pusher!.Transform.Position;
        // At 2 units a second for 1.5 seconds, it goes from x = -2 to about 1.
        Assert.True(k2.X > 0.9f, $"the pusher moved with its transform ({k2.X})");
        Assert.Equal(k2, pusher.WorldCenterOfMass);
        // Two half widths make 1 when the boxes just touch. Less means the pusher sank into the
        // crate, much more that it threw the crate away.
        float gap = crate!.Transform.Position.X - k2.X;
        Assert.True(gap > 0.97f, $"the crate was pushed ahead, not entered (gap {gap})");
        Assert.True(gap < 1.3f, $"the crate was pushed, not flung (gap {gap})");
        // The crate is the only thing reported, although the pusher began inside the wall.
        Assert.Equal(["collide:crate@" + pusherLog!.First("collide")!.Split('@')[1]], pusherLog.Events);
    }

    [Fact]
    public void A_kinematic_body_becomes_dynamic_at_run_time_and_takes_an_impulse_at_once()
    {
        using var host = new HeadlessHost(TestHost.Options());
        Rigidbody? rb = null;
        host.Load("switch", _ => rb = Box("limb", new Vector3(0, 5, 0), new Vector3(0.3f, 1, 0.3f)).Body(kinematic: true, mass: 2f));
        host.Step(30);
        Assert.Equal(new Vector3(0, 5, 0), rb!.Transform.Position);

        rb.IsKinematic = false;
        rb.AddForce(new Vector3(4f, 0, 0), ForceMode.Impulse);
        // An impulse of 4 on a mass of 2 gives 2 at once, read here before any step has run.
        Assert.Equal(2f, rb.Velocity.X, 4);
        host.Step(30);
        Assert.True(rb.Transform.Position.Y < 4.5f, "gravity acts once dynamic");
        Assert.True(rb.Transform.Position.X > 0.5f);

        rb.IsKinematic = true;
        host.Step(2);
        // The pose is noted two frames after the switch, and must then stay exactly the same for
        // 30 more.
        var held = rb.Transform.Position;
        host.Step(30);
        Assert.Equal(held, rb.Transform.Position);
    }

    /// <summary>
    /// With a step of 0.02 s, a force of 10 on a mass of 2 adds 10 / 2 x 0.02 = 0.1, and an
    /// acceleration ignores the mass and adds 0.2. The impulse gives 10 / 2 = 5 and the velocity
    /// change 10, neither scaled by time.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 10f, 2f, 0.1f, 0.1f)]
    [InlineData(ForceMode.Acceleration, 10f, 2f, 0.2f, 0.2f)]
    [InlineData(ForceMode.Impulse, 10f, 2f, 5f, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f, 2f, 10f, 10f)]
    public void Force_modes_change_velocity_as_common_engines_do(ForceMode mode, float value, float mass, float afterOneStep, float afterTwoSteps)
    {
        using var host = new HeadlessHost { FrameTime = ProjectSettings.FixedTimestep };
        Rigidbody? rb = null;
        host.Load("force", _ => rb = Box("b", Vector3.Zero, Vector3.One).Body(mass: mass, gravity: false));
        host.Step();
        rb!.AddForce(new Vector3(value, 0, 0), mode);
        host.Step();
        Assert.Equal(afterOneStep, rb.Velocity.X, 4);
        // Nothing is added before this step, so an equal velocity shows that the force acted for
        // one step only and was then cleared.
        host.Step();
        Assert.Equal(afterTwoSteps, rb.Velocity.X, 4);
    }

    [Fact]
    public void An_explosion_pushes_bodies_away_with_linear_falloff_and_leaves_far_and_static_ones()
    {
        using var host = new HeadlessHost(TestHost.Options());
        Rigidbody? near = null, far = null, outside = null, lifted = null;
        host.Load("boom", _ =>
        {
            near = Box("near", new Vector3(1.5f, 0, 0), Vector3.One).Body(gravity: false);
            far = Box("far", new Vector3(-3f, 0, 0), Vector3.One).Body(gravity: false);
            // Its nearest face is 5.5 away, beyond the radius of 5, so it must get no push.
            outside = Box("outside", new Vector3(0, 0, 6f), Vector3.One).Body(gravity: false);
            lifted = Box("lifted", new Vector3(0, 0, 20f), Vector3.One).Body(gravity: false);
            Box("static", new Vector3(0, 1.5f, 0), Vector3.One);
        });
        foreach (var rb in new[] { near!, far!, outside! })
            rb.AddExplosionForce(10f, Vector3.Zero, 5f, 0f, ForceMode.Impulse);
        // Nearest points are 1 and 2.5 away: 10 x (1 - 1/5) and 10 x (1 - 2.5/5).
        Assert.Equal(new Vector3(8f, 0, 0), near!.Velocity);
        Assert.Equal(new Vector3(-5f, 0, 0), far!.Velocity);
        Assert.Equal(Vector3.Zero, outside!.Velocity);

        // The upwards modifier lowers the apparent centre: the push tilts upward by 45 degrees here.
        lifted!.AddExplosionForce(10f, new Vector3(0, 0, 18.5f), 5f, 1f, ForceMode.VelocityChange);
        var v = lifted.Velocity;
        Assert.Equal(v.Z, v.Y, 3);
        // The strength still comes from the true centre, whose nearest point on the box is 1 away:
        // 10 x (1 - 1/5) = 8. Only the direction uses the lowered centre.
        Assert.Equal(8f, v.Length(), 3);

        var staticBox = GameObject.Find("static")!;
        host.Step(10);
        Assert.Equal(new Vector3(0, 1.5f, 0), staticBox.Transform.Position);
        Assert.True(near.Transform.Position.X > 1.6f);
    }

    [Fact]
    public void Physics_moves_frozen_rotation_sleep_and_removal_of_a_body()
    {
        using var host = new HeadlessHost { FrameTime = ProjectSettings.FixedTimestep };
        Rigidbody? mover = null, spinner = null;
        GameObject? loose = null;
        host.Load("moves", _ =>
        {
            mover = Box("mover", new Vector3(0, 5, 0), Vector3.One).Body(kinematic: true);
            spinner = Box("spinner", new Vector3(5, 5, 0), Vector3.One).Body(gravity: false);
            spinner.Constraints = RigidbodyConstraints.FreezeRotation;
            loose = Box("loose", new Vector3(-5, 5, 0), Vector3.One);
            loose.Body();
        });
        host.Step();

        // A kinematic physics move lands during the next step; the transform follows after it.
        mover!.MovePosition(new Vector3(1, 5, 0));
        mover.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f));
        // The request alone leaves the transform where it was, so code reading it before the step
        // sees the old place.
        Assert.Equal(new Vector3(0, 5, 0), mover.Transform.Position);
        host.Step();
        Assert.Equal(new Vector3(1, 5, 0), mover.Transform.Position);
        // One unit in one step is 1 / 0.02 = 50 units a second, which is the speed other bodies
        // would meet.
        Assert.Equal(1f / ProjectSettings.FixedTimestep, mover.Velocity.X, 2);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(mover.Transform.Rotation, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f))) > 0.9999f);

        // Frozen rotation: an off-centre push moves it without turning it.
        spinner!.AddForceAtPosition(new Vector3(0, 0, 3), new Vector3(5.5f, 5.5f, 0), ForceMode.Impulse);
        host.Step(10);
        Assert.Equal(Quaternion.Identity, spinner.Transform.Rotation);
        Assert.True(spinner.Transform.Position.Z > 0.5f);

        // Motion is stopped before the body is put to sleep, since the push above left it moving.
        spinner.Velocity = Vector3.Zero;
        spinner.Sleep();
        host.Step(2);
        Assert.True(spinner.IsSleeping());
        spinner.WakeUp();
        spinner.AddForce(new Vector3(0, 0, 2), ForceMode.VelocityChange);
        host.Step();
        Assert.False(spinner.IsSleeping());

        // Without its rigid body the collider stays where it is, static.
        EngineObject.Destroy(loose!.GetComponent<Rigidbody>());
        host.Step(5);
        // The scene has no floor and the body was falling until it was removed, so a collider
        // still simulated would sink further during the 20 steps that follow.
        var at = loose.Transform.Position;
        host.Step(20);
        Assert.Equal(at, loose.Transform.Position);
        Assert.True(Fletch.Engine.Physics.Raycast(at + new Vector3(0, 5, 0), -Vector3.UnitY, out var hit) && hit.Collider!.GameObject == loose);
        Assert.Null(hit.Rigidbody);
    }

    [Fact]
    public void A_kinematic_body_moved_far_in_one_step_is_placed_and_reports_no_velocity()
    {
        using var host = new HeadlessHost { FrameTime = ProjectSettings.FixedTimestep };
        Rigidbody? pusher = null;
        host.Load("jump", _ => pusher = Box("pusher", new Vector3(-10, 0.5f, 0), Vector3.One).Body(kinematic: true));
        host.Step(5);
        pusher!.Transform.Position = new Vector3(3, 0.5f, 0);
        host.Step();
        Assert.Equal(new Vector3(3, 0.5f, 0), pusher.WorldCenterOfMass);
        // A jump of 13 units in one step counts as a placement. As a velocity it would be 650
        // units a second, enough to fling whatever it touched.
        Assert.Equal(Vector3.Zero, pusher.Velocity);

        // A short move is travelled by velocity.
        pusher.Transform.Position = new Vector3(3.1f, 0.5f, 0);
        host.Step();
        Assert.Equal(0.1f / ProjectSettings.FixedTimestep, pusher.Velocity.X, 2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_falling_body_inside_another_lands_its_pose_after_its_parent_whichever_joined_first(bool childFirst)
    {
        using var host = new HeadlessHost(TestHost.Options());
        GameObject? parent = null, child = null;
        host.Load("nested", _ =>
        {
            parent = Box("parent", new Vector3(0, 10, 0), Vector3.One);
            // The offset is local, so the child starts at (3, 10, 0), level with its parent and
            // two units clear of it.
            child = Box("child", new Vector3(3, 0, 0), Vector3.One, parent: parent.Transform);
        });
        host.Step();
        // Bodies are written back parents first; the one that joined first is not always the parent.
        (childFirst ? child! : parent!).Body();
        (childFirst ? parent! : child!).Body();
        host.Step(30);

        // Side by side in free fall from one height: a child written before its parent would be
        // carried down a second time by the parent's own move.
        float fallen = 10f - parent!.Transform.Position.Y;
        // Makes sure there was a real fall; two bodies that never moved would pass the next checks
        // too.
        Assert.True(fallen > 0.5f, $"the parent fell {fallen}");
        Assert.Equal(parent.Transform.Position.Y, child!.Transform.Position.Y, 4);
        Assert.Equal(3f, child.Transform.Position.X, 4);
    }
}
