/*
 * Tests the components that move, turn or pin objects: AnimateObj's waypoint tweens, the world
 * rotation and transform locks, the frame rate lock and the follower. Each test builds a small
 * hierarchy in a headless host, steps a known amount of time and reads the transform back. The
 * tween tests depend on exact elapsed time, and the pooling test also on the order of reserving,
 * taking and returning, because it counts spare tweens.
 */
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.Props;

public class MotionComponentTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Looping_waypoints_take_one_step_per_point_and_jump_back_to_the_start_each_cycle()
    {
        using var host = new HeadlessHost(GameModule.Headless());
        var wall = new GameObject("Wall");
        wall.Transform.LocalPosition = new Vector3(0, 0, -5);
        var anim = wall.AddComponent<AnimateObj>();
        anim._Positions = [new(0, 0, 0), new(0, 3, 0), new(6, 3, 0)];
        // Twenty frames make one second, the length of one waypoint step, so the checks below fall
        // on exact points of the cycle.
        host.FrameTime = 0.05f;

        host.Step(1); // the sequence starts on the first frame and plays that frame's 0.05 s
        host.StepSeconds(0.45f);
        // Halfway through the first step with in-out-sine easing: halfway there.
        Near(new Vector3(0, 0, -2.5f), wall.Transform.LocalPosition, 0.05f);
        // One second in total: the first step ends exactly on the first waypoint.
        host.StepSeconds(0.5f);
        Near(new Vector3(0, 0, 0), wall.Transform.LocalPosition);
        host.StepSeconds(1f);
        Near(new Vector3(0, 3, 0), wall.Transform.LocalPosition);
        // Stops at 2.95 s, one frame short of the cycle's end, because at 3 s the wall already
        // shows the start pose again.
        host.StepSeconds(0.95f);
        Near(new Vector3(6, 3, 0), wall.Transform.LocalPosition, 0.05f);
        // Three seconds after the first began, the cycle restarts from the start pose.
        host.Step(1);
        Near(new Vector3(0, 0, -5), wall.Transform.LocalPosition);
        host.StepSeconds(0.5f);
        Near(new Vector3(0, 0, -2.5f), wall.Transform.LocalPosition, 0.05f);
        // Three waypoints at one second each; the jump back takes no time of its own.
        Assert.Equal(3f, anim.Playing!.Duration, 4);
    }

    [Fact]
    public void Waypoints_in_world_space_one_shot_follow_the_time_scale_and_an_empty_list_stays_put()
    {
        using var host = new HeadlessHost(GameModule.Headless());
        var parent = new GameObject("Parent");
        // The parent's offset tells the spaces apart: taken as local, the waypoint (0, 0, 4) would
        // end at x = 10 in the world.
        parent.Transform.Position = new Vector3(10, 0, 0);
        var mover = new GameObject("Mover");
        mover.Transform.SetParent(parent.Transform, false);
        var anim = mover.AddComponent<AnimateObj>();
        anim._MoveSpace = AnimateObj.Space.World;
        anim._Loop = false;
        anim._IgnoreGlobalTimeScale = true;
        anim._Positions = [new(0, 0, 4)];
        var still = new GameObject("Still").AddComponent<AnimateObj>();
        // At half speed the one-second move needs two seconds of host time.
        Time.TimeScale = 0.5f;
        host.Step(1);
        host.StepSeconds(1f);
        // Scaled time at half speed: only half a second of the step has passed.
        Assert.InRange(mover.Transform.Position.Z, 1f, 3f);
        // Now more than one scaled second has passed, so the move is complete and, with looping
        // off, its tween is no longer active.
        host.StepSeconds(1.1f);
        Near(new Vector3(0, 0, 4), mover.Transform.Position);
        Assert.False(anim.Playing!.IsActive);
        Assert.Equal(Vector3.Zero, still.Transform.Position);
        // An empty list still yields a sequence, of zero length, so Playing can be read without a
        // null check.
        Assert.Equal(0f, still.Playing!.Duration);
    }

    [Fact]
    public void A_pooled_coin_bobs_on_spare_tweens_and_gives_them_back_when_it_returns_to_its_pool()
    {
        using var host = new HeadlessHost(GameModule.Headless());
        var template = new GameObject("Coin");
        // An inactive template does not run Start, so it takes none of the spares meant for the
        // pooled coin.
        template.SetActive(false);
        var bob = template.AddComponent<AnimateObj>();
        bob._TimeTakenPerStep = 0.5f;
        bob._Positions = [new(0, 0.25f, 0), new(0, 0, 0)];
        host.Step(1);
        var system = host.World.GetSystem<TweenSystem>()!;
        // Sets aside what one bob uses: a sequence plus one transform tween for each of the two
        // positions.
        Tween.Reserve(1, 2);

        var coin = TemplatePool.Take(template, new Vector3(3, 0, 0), Quaternion.Identity);
        coin.SetActive(true);
        host.Step(1); // Start builds the bob from the spares
        Assert.Equal((0, 0), system.SpareCount);
        host.StepSeconds(0.5f);
        Assert.Equal(0.25f, coin.Transform.LocalPosition.Y, 2);

        // Returning the coin has to end its looping bob and hand back the sequence and both
        // tweens; otherwise the next coin would have to allocate new ones.
        TemplatePool.Return(coin);
        host.Step(2);
        Assert.Equal((1, 2), system.SpareCount);
        var again = TemplatePool.Take(template, new Vector3(5, 0, 0), Quaternion.Identity);
        again.SetActive(true);
        // Read after Take and SetActive, so what is measured is the frame in which Start builds
        // the bob again from spares.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(1);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal((0, 0), system.SpareCount);
        Assert.Equal(0L, allocated);
        host.StepSeconds(0.5f);
        Assert.Equal(0.25f, again.Transform.LocalPosition.Y, 2);
    }

    [Fact]
    public void Rotation_lock_holds_the_locked_axis_while_the_others_follow_the_parent()
    {
        using var host = new HeadlessHost(GameModule.Headless());
        var parent = new GameObject("Stickman");
        var label = new GameObject("Label");
        label.Transform.SetParent(parent.Transform, false);
        var rotationLock = label.AddComponent<WorldRotationLock>();
        rotationLock._LockY = true;
        rotationLock._Offset = new Vector3(0, 90, 0);
        // The parent's yaw of 45 must not reach the label, which holds 90 from the offset, while
        // the pitch of 20 passes through on the unlocked x axis.
        parent.Transform.EulerAngles = new Vector3(20, 45, 0);
        host.Step(1);
        var e = label.Transform.EulerAngles;
        Assert.Equal(90f, e.Y, 3);
        Assert.Equal(20f, e.X, 3);
        Assert.Equal(0f, e.Z, 3);
    }

    [Fact]
    public void Rotation_lock_on_every_axis_holds_the_world_rotation_while_the_parent_turns()
    {
        using var host = new HeadlessHost(GameModule.Headless());
        var parent = new GameObject("Stickman");
        var label = new GameObject("Label");
        label.Transform.SetParent(parent.Transform, false);
        var rotationLock = label.AddComponent<WorldRotationLock>();
        (rotationLock._LockX, rotationLock._LockY, rotationLock._LockZ) = (true, true, true);
        rotationLock._Offset = new Vector3(10, 90, 0);
        // The last turn returns the parent to zero, which catches a lock that keeps a correction
        // from an earlier pose.
        foreach (var turn in new[] { new Vector3(20, 45, 0), new Vector3(0, -130, 30), Vector3.Zero })
        {
            parent.Transform.EulerAngles = turn;
            host.Step(1);
            var e = label.Transform.EulerAngles;
            Assert.Equal(10f, e.X, 3);
            Assert.Equal(90f, e.Y, 3);
            Assert.Equal(0f, e.Z, 3);
        }
    }

    [Fact]
    public void Rotation_lock_on_every_axis_writes_the_exact_local_rotation_and_leaves_it_alone_while_nothing_changed()
    {
        using var host = new HeadlessHost(GameModule.Headless());
        var parent = new GameObject("Stickman");
        var other = new GameObject("Carrier");
        // A carrier with a rotation of its own makes the change of parent alter the local rotation
        // the lock needs.
        other.Transform.EulerAngles = new Vector3(0, 33, 12);
        var label = new GameObject("Label");
        label.Transform.SetParent(parent.Transform, false);
        var rotationLock = label.AddComponent<WorldRotationLock>();
        (rotationLock._LockX, rotationLock._LockY, rotationLock._LockZ) = (true, true, true);
        rotationLock._Offset = new Vector3(10, 90, 0);

        // What a frame changes before the lock runs, and whether the lock must write.
        var frames = new (string What, Action Change, bool Writes)[]
        {
            ("first frame", () => { }, true),
            ("nothing", () => { }, false),
            ("parent turns", () => parent.Transform.EulerAngles = new Vector3(20, 45, 0), true),
            ("parent only moves", () => parent.Transform.Position = new Vector3(3, 0, -2), false),
            ("offset changes", () => rotationLock._Offset = new Vector3(0, 180, 5), true),
            ("someone turns the label", () => label.Transform.LocalEulerAngles = new Vector3(0, 7, 0), true),
            ("label moves to another parent", () => label.Transform.SetParent(other.Transform, false), true),
            ("nothing again", () => { }, false),
            ("parent leaves it at the root", () => label.Transform.SetParent(null, false), true),
            ("nothing at the root", () => { }, false),
        };
        foreach (var (what, change, writes) in frames)
        {
            change();
            // Read after the change and before the step, so the table's own edits to the label do
            // not count as writes by the lock.
            int before = label.Transform.Version;
            host.Step(1);
            var parentRotation = label.Transform.Parent?.Rotation;
            var wanted = EulerMath.FromEuler(rotationLock._Offset);
            // World rotation is parent times local, so the local value is the parent's inverse
            // times the wanted rotation. At the root there is no parent and the wanted rotation is
            // used as it is.
            var expected = Quaternion.Normalize(parentRotation is { } pr ? Quaternion.Inverse(pr) * wanted : wanted);
            // Compares with Equals and no tolerance, so rounding that builds up from frame to
            // frame would fail here.
            Assert.True(expected.Equals(label.Transform.LocalRotation), $"{what}: expected {expected}, got {label.Transform.LocalRotation}");
            Assert.True(writes == (label.Transform.Version != before), $"{what}: written {label.Transform.Version != before}");
        }
    }

    [Fact]
    public void Transform_lock_pins_world_position_and_world_scale_under_a_scaled_parent()
    {
        using var host = new HeadlessHost(GameModule.Headless());
        var parent = new GameObject("Parent");
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        parent.Transform.Position = new Vector3(1, 2, 3);
        var child = new GameObject("Pinned");
        // Kept inactive until position and scale are set. The checks follow activation without a
        // step, so the lock has to apply both as it is switched on.
        child.SetActive(false);
        child.Transform.SetParent(parent.Transform, false);
        var pin = child.AddComponent<WorldTransformLock>();
        pin.position = new Vector3(5, 0, 5);
        pin.scale = Vector3.One;
        child.SetActive(true);
        // World scale 1 under a parent scaled by 2 needs a local scale of 1 / 2.
        Near(new Vector3(0.5f, 0.5f, 0.5f), child.Transform.LocalScale);
        Near(Vector3.One, child.Transform.LossyScale);
        Near(new Vector3(5, 0, 5), child.Transform.Position);
    }

    [Fact]
    public void Frame_rate_lock_overrides_the_save_managers_cap_and_follower_takes_the_target_pose()
    {
        using var host = new HeadlessHost(GameModule.Headless());
        // Both components set the frame rate cap, and after three frames the lock's 45 has to be
        // the value that remains.
        new GameObject("Save").AddComponent<GameSaveHelper>();
        new GameObject("Cap").AddComponent<FPSLock>()._FPS = 45;
        var target = new GameObject("Target").Transform;
        target.Position = new Vector3(3, 1, 2);
        target.EulerAngles = new Vector3(0, 90, 0);
        var follower = new GameObject("Follower");
        var rb = follower.AddComponent<Rigidbody>();
        // A kinematic body is not moved by gravity or contacts, so the final pose comes from
        // following the target alone.
        rb.IsKinematic = true;
        follower.AddComponent<BoxCollider>();
        follower.AddComponent<FollowerScript>()._Target = target;
        host.Step(3);
        Assert.Equal(45, Application.TargetFrameRate);
        Near(new Vector3(3, 1, 2), follower.Transform.Position);
        Assert.Equal(90f, follower.Transform.EulerAngles.Y, 2);
    }
}
