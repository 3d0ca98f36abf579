/*
 * Checks the scripts that sit on or around a stickman: the walker that circles a target, the lock
 * that holds a label's world rotation, and the emoji spawner. Each test builds its own StickWorld,
 * places objects, steps frames and then reads transforms. The circle tests share the Walker helper
 * and rely on a distance correction that comes once a second, so their waits are chosen to include
 * or outlast it.
 */
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.Stickmen;

public class CircleWalkerAndPropsTests
{
    /// <summary>
    /// The walker is created and configured inside the before callback, which has to run before
    /// Stick returns; the non-null return depends on that.
    /// </summary>
    private static (StickmanController sc, LookAtCirclePath walker) Walker(StickWorld w, Vector3 pos, Transform target, float radius, float speed, bool move = true)
    {
        LookAtCirclePath? walker = null;
        var sc = w.Stick("Guard", StickType.Enemy, pos, before: go =>
        {
            var pivot = new GameObject("Pivot");
            pivot.Transform.SetParent(go.Transform, false);
            walker = go.AddComponent<LookAtCirclePath>();
            walker._Target = target;
            walker._Child = pivot.Transform;
            walker._DistanceFromTarget = radius;
            walker._Speed = speed;
            walker._AnimSpeed = 1.5f;
            walker._MoveAtStart = move;
        });
        return (sc, walker!);
    }

    [Fact]
    public void A_walker_curves_around_the_target_on_its_left_and_is_pulled_back_to_the_radius_each_second()
    {
        using var w = new StickWorld();
        var target = new GameObject("Hostage").Transform;
        var (sc, walker) = Walker(w, new Vector3(0, 0, -5), target, 5f, 1f);
        w.Step(2);
        Assert.True(walker._Moving);
        Assert.Equal(1.5f, StickWorld.Anim(sc).GetFloat("WalkSpeed"));
        Assert.True(sc.Transform.Position.X > 0f);
        var distances = new List<float>();
        for (int i = 0; i < 240; i++)
        {
            w.Step();
            var f = sc.Transform.Forward;
            var toTarget = target.Position - sc.Transform.Position;
            // At the start the walker is at (0, 0, -5) and heads along +X, so with the target 5
            // ahead on Z the cross product's Y is 0 * 0 - 1 * 5 = -5. A negative sign therefore
            // means left.
            Assert.True(Vector3.Cross(f, toTarget).Y < 0f, "the target stays on the walker's left");
            Assert.InRange(walker._Distance, 4.99f, 5.1f);
            distances.Add(Vector3.Distance(sc.Transform.Position, target.Position));
        }
        // Steering drifts outward; once in every second the keeper puts the walker back at 5.
        for (int k = 0; k < 4; k++)
        {
            // The 240 frames split into four windows of 60, one second each. Each must contain
            // both a corrected frame and some drift, so the test need not know on which frame the
            // correction falls.
            var window = distances.GetRange(k * 60, 60);
            Assert.Equal(5f, window.Min(), 4);
            Assert.True(window.Max() > 5.0005f);
        }
        // Four seconds at one unit a second: about 0.8 rad round the circle, counter-clockwise seen from above.
        var p = sc.Transform.Position;
        // The arguments are arranged so the starting point (0, 0, -5) gives angle 0 and movement
        // towards +X gives a positive angle; 4 units of arc over radius 5 is 0.8.
        Assert.InRange(MathF.Atan2(p.X, -p.Z), 0.6f, 1f);
    }

    [Fact]
    public void A_standing_walker_is_still_pulled_onto_the_circle_keeping_its_height()
    {
        using var w = new StickWorld();
        var target = new GameObject("Centre").Transform;
        var (flat, _) = Walker(w, new Vector3(0, 0, -3), target, 5f, 1f, move: false);
        // This walker is already at distance 5 when height is included, as 4² + 3² = 5², but only
        // 4 away horizontally. Expecting it to stay put means that height counts in the distance.
        var (high, _) = Walker(w, new Vector3(4, 3, 0), target, 5f, 1f, move: false);
        w.StepSeconds(2.5f);
        StickmanControllerTests.AssertNear(new Vector3(0, 0, -5), flat.Transform.Position);
        StickmanControllerTests.AssertNear(new Vector3(4, 3, 0), high.Transform.Position);
    }

    [Fact]
    public void A_walker_exactly_on_its_target_is_not_sent_to_NaN()
    {
        using var w = new StickWorld();
        var target = new GameObject("Centre").Transform;
        target.Position = new Vector3(2, 0, 2);
        // With both at the same point the offset has zero length, and normalising it would give
        // NaN. Zero speed and no walking leave the correction as the walker's only reason to move.
        var (sc, _) = Walker(w, new Vector3(2, 0, 2), target, 5f, 0f, move: false);
        w.StepSeconds(1.5f);
        Assert.Equal(new Vector3(2, 0, 2), sc.Transform.Position);
    }

    [Fact]
    public void After_a_hit_the_walker_is_gone_and_neither_moves_nor_snaps()
    {
        using var w = new StickWorld();
        w.Platform(Vector3.Zero, new Vector3(30, 1, 30));
        var target = new GameObject("Centre").Transform;
        var (sc, _) = Walker(w, new Vector3(0, 0, -5), target, 5f, 1f);
        w.StepSeconds(0.5f);
        sc.OnArrowHit(w.Arrow.Transform);
        w.StepSeconds(0.5f);
        Assert.Null(sc.GetComponent<LookAtCirclePath>());
        // The position is taken half a second after the hit, and the two seconds that follow are
        // long enough for a surviving once-a-second correction to show.
        var p = sc.Transform.Position;
        w.StepSeconds(2f);
        Assert.Equal(p, sc.Transform.Position);
    }

    [Fact]
    public void The_rotation_lock_holds_the_locked_axes_and_lets_the_others_follow_the_parent()
    {
        using var w = new StickWorld();
        var parent = new GameObject("Parent").Transform;
        var child = new GameObject("Label").Transform;
        child.SetParent(parent, false);
        var rotLock = child.GameObject.AddComponent<WorldRotationLock>();
        // Only Y is locked, so the label must read the offset's 90 there instead of the parent's
        // 30, while X and Z still show the parent's 10 and 20.
        rotLock._LockY = true;
        rotLock._Offset = new Vector3(0, 90, 0);
        parent.EulerAngles = new Vector3(10, 30, 20);
        w.Step();
        var e = child.EulerAngles;
        Assert.Equal(90f, e.Y, 2);
        Assert.Equal(10f, e.X, 2);
        Assert.Equal(20f, e.Z, 2);
    }

    [Fact]
    public void An_enemy_script_locks_its_overhead_label_upright()
    {
        using var w = new StickWorld();
        var sc = w.Stick("Enemy", StickType.Enemy, Vector3.Zero, before: go => go.AddComponent<EnemyAI>());
        w.Step();
        var rotLock = sc.Transform.GetChild(2).GetComponent<WorldRotationLock>()!;
        Assert.True(rotLock._LockX && rotLock._LockY && rotLock._LockZ);
        sc.Transform.EulerAngles = new Vector3(0, 135, 0);
        w.Step();
        // Wrapping keeps a tiny negative yaw, which may read as 359.99, from failing the
        // comparison with 0.
        Assert.Equal(0f, EulerMath.Wrap180(sc.Transform.GetChild(2).EulerAngles.Y), 2);
    }

    [Fact]
    public void Each_emoji_call_spawns_a_new_copy()
    {
        using var w = new StickWorld();
        var emojis = new GameObject("Emojis").AddComponent<EmojiManager>();
        var angry = new GameObject("Angry");
        angry.SetActive(false);
        emojis._EmojiAngry = angry;
        emojis._AngryPosOffset = new Vector3(0, 3, 0);
        var sc = w.Stick("Enemy", StickType.Enemy, new Vector3(1, 0, 5));
        emojis.ShowAngryEmoji(sc.Transform);
        emojis.ShowAngryEmoji(sc.Transform);
        // The name filter leaves out the template, which is still called "Angry". Both copies
        // belong at (1, 0, 5) + (0, 3, 0).
        var copies = EngineObject.FindObjectsOfType<Transform>().Where(t => t.GameObject.Name == "Angry(Clone)").ToList();
        Assert.Equal(2, copies.Count);
        Assert.All(copies, t => StickmanControllerTests.AssertNear(new Vector3(1, 3, 5), t.Position));
    }
}
