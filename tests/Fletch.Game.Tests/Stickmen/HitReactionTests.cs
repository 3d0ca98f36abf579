/*
 * Checks what an arrow hit does to enemies, hostages, commanders and ragdolls: death, score,
 * knock-back, and the archer's node lists. The tests call OnArrowHit directly with a transform
 * whose forward gives the heading, so no arrow has to fly. Effects of the hit itself are asserted
 * before the next step, while movement is checked after stepping for a known time. Where a
 * platform is laid decides whether a body stays where it lands or sinks away.
 */
using System.Numerics;
using Fletch.Engine;
using static Fletch.Game.Tests.Stickmen.StickmanControllerTests;

namespace Fletch.Game.Tests.Stickmen;

public class HitReactionTests
{
    /// <summary>
    /// Relies on the node being the last child of the stickman. An object parented to the root
    /// later would take its place, which is why helpers that add parts hang them deeper.
    /// </summary>
    private static Transform Node(StickmanController sc) => sc.Transform.GetChild(sc.Transform.ChildCount - 1);

    [Theory]
    // arrow heading (x, y, z), where the enemy lands (x, z)
    [InlineData(0f, 0f, 1f, 0f, 3f)]
    [InlineData(0.6f, 0f, 0.8f, 1.8f, 2.4f)]
    [InlineData(0f, 0.6f, 0.8f, 0f, 2.4f)] // climbing arrow: y is dropped, not renormalised
    public void An_enemy_on_the_ground_is_knocked_three_units_along_the_heading_and_lies_on_the_platform(float fx, float fy, float fz, float lx, float lz)
    {
        // The platform spans z from -2 to 6 and x from -4 to 4, so each landing point in the rows
        // has ground under it.
        using var w = new StickWorld();
        w.Platform(new Vector3(0, 0, 2), new Vector3(8, 1, 8));
        var sc = w.Stick("Enemy", StickType.Enemy, Vector3.Zero);
        w.Archer._NodesToShoot.Add(Node(sc));
        w.Step();
        // A bare object is enough, because the knock-back takes its direction from the forward of
        // the transform passed in. For (0.6, 0, 0.8) that gives 3 x 0.6 = 1.8 and 3 x 0.8 = 2.4.
        var hitter = new GameObject("Hitter").Transform;
        hitter.Forward = new Vector3(fx, fy, fz);

        sc.OnArrowHit(hitter);
        Assert.True(sc._IsDead);
        Assert.Equal(1f, w.Stats._CurrentScore);
        Assert.False(sc.GetComponent<Collider>()!.Enabled);
        Assert.False(sc.Transform.Find("Canvas")!.GameObject.ActiveSelf);
        Assert.Empty(w.Archer._NodesToShoot);

        // The knock-back lasts 0.25 s, or 15 frames: after 12 the enemy must still be short of the
        // landing point, after 16 it must be there.
        w.Step(12);
        Assert.True(sc.Transform.Position.Z < lz - 0.01f);
        w.Step(4);
        AssertNear(new Vector3(lx, 0, lz), sc.Transform.Position);
        // A sinking body is gone about 2 s after landing, so staying put for 2.5 s shows that the
        // platform was found.
        w.StepSeconds(2.5f);
        AssertNear(new Vector3(lx, 0, lz), sc.Transform.Position);
        Assert.True(sc.GameObject.ActiveSelf);
        Assert.Equal("Dying", StickWorld.State(sc));
        Assert.Equal(AnimatorUpdateMode.UnscaledTime, StickWorld.Anim(sc).UpdateMode);
    }

    [Fact]
    public void With_no_platform_under_the_landing_point_the_enemy_sinks_to_minus_100_and_is_deactivated()
    {
        using var w = new StickWorld();
        w.Platform(new Vector3(0, 0, 0), new Vector3(2, 1, 2)); // under the enemy, not under the landing point
        var sc = w.Stick("Enemy", StickType.Enemy, Vector3.Zero);
        w.AimArrow(Vector3.UnitZ);
        w.Step();
        sc.OnArrowHit(w.Arrow.Transform);
        w.Step(15); // 0.25 s
        AssertNear(new Vector3(0, 0, 3), sc.Transform.Position, 1e-3f);
        w.StepSeconds(1f);
        float y = sc.Transform.Position.Y;
        // In-sine at the halfway point is 1 - cos(45 degrees), about 0.29, so the body should be
        // near -29.
        Assert.InRange(y, -40f, -20f); // in-sine: about 29 % of the way after half the time
        // This brings the total since landing to 2.05 s, just past the 2 s sink.
        w.StepSeconds(1.05f);
        Assert.False(sc.GameObject.ActiveSelf);
        Assert.Equal(-100f, sc.Transform.Position.Y, 3);
    }

    [Fact]
    public void An_enemy_standing_on_boxes_at_height_2_is_thrown_7_units_to_the_ground_in_033_s()
    {
        using var w = new StickWorld();
        w.Platform(new Vector3(0, 0, 5), new Vector3(4, 1, 12));
        // The flag is set in the before hook because it has to be in place before the enemy's
        // first step.
        var sc = w.Stick("Enemy", StickType.Enemy, new Vector3(0, 2, 0), before: go => go.GetComponent<StickmanController>()!._OnTopOfBox = true);
        w.AimArrow(Vector3.UnitZ);
        w.Step();
        sc.OnArrowHit(w.Arrow.Transform);
        // The two checks bracket the flight: not yet there at 0.30 s, arrived at 0.333 s. The
        // landing height is 0, so the fall of 2 units ends together with the throw.
        w.Step(18); // 0.30 s
        Assert.True(sc.Transform.Position.Z < 6.99f);
        w.Step(2);  // 0.333 s
        AssertNear(new Vector3(0, 0, 7), sc.Transform.Position, 1e-3f);
    }

    [Fact]
    public void A_stack_of_three_goes_down_in_one_frame_scoring_once_each_and_the_top_lands_farthest()
    {
        using var w = new StickWorld();
        w.Platform(new Vector3(0, 0, 8), new Vector3(6, 1, 30));
        w.AimArrow(Vector3.UnitZ);
        var bottom = w.Stick("Bottom", StickType.Enemy, Vector3.Zero);
        // Each upper enemy lists just the one directly beneath it. The top one can therefore fall
        // only through the middle one, which makes the test cover the chain and not a single link.
        StickmanController On(string name, StickmanController under, float y) => w.Stick(name, StickType.Enemy, new Vector3(0, y, 0), before: go =>
        {
            var c = go.GetComponent<StickmanController>()!;
            c._OnTopOfEnemy = true;
            c._BottomEnemies.Add(under);
        });
        var middle = On("Middle", bottom, 2f);
        var top = On("Top", middle, 4f);
        w.Step();

        bottom.OnArrowHit(w.Arrow.Transform);
        // No step has run since the hit, so the whole stack must go down inside that one call.
        Assert.True(bottom._IsDead && middle._IsDead && top._IsDead);
        Assert.Equal(3f, w.Stats._CurrentScore);

        // A second hit on any of them adds nothing and starts no second knock-back.
        middle.OnArrowHit(w.Arrow.Transform);
        Assert.Equal(3f, w.Stats._CurrentScore);

        w.StepSeconds(0.6f);
        // The landing distance grows by 4 per level: 3, 7 and 11. The platform reaches to z = 23,
        // so none of them sinks.
        Assert.Equal(3f, bottom.Transform.Position.Z, 3);
        Assert.Equal(7f, middle.Transform.Position.Z, 3);
        Assert.Equal(11f, top.Transform.Position.Z, 3);
        Assert.Equal(0f, top.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_hostage_on_an_enemy_drops_to_the_ground_and_is_not_marked_dead()
    {
        using var w = new StickWorld();
        w.Platform(new Vector3(0, 0, 2), new Vector3(8, 1, 8));
        var guard = w.Stick("Guard", StickType.Enemy, Vector3.Zero);
        var hostage = w.Stick("Hostage", StickType.Rescue, new Vector3(0, 2, 0), before: go =>
        {
            var c = go.GetComponent<StickmanController>()!;
            c._OnTopOfEnemy = true;
            c._BottomEnemies.Add(guard);
        });
        w.Step();
        guard.OnArrowHit(w.Arrow.Transform);
        Assert.False(hostage._OnTopOfEnemy);
        Assert.False(hostage._IsDead);
        Assert.False(hostage.GetComponent<Collider>()!.Enabled);
        // The single point is for the guard; the falling hostage adds nothing.
        Assert.Equal(1f, w.Stats._CurrentScore);
        // The drop takes 0.25 s, and the extra frame allows for a late start. The hostage comes
        // straight down, without the guard's push along the heading.
        w.StepSeconds(0.25f + 1f / 60f);
        AssertNear(new Vector3(0, 0, 0), hostage.Transform.Position, 1e-3f);
    }

    [Fact]
    public void A_hit_commander_empties_the_rescue_list_and_stops_its_tweens_without_dying()
    {
        using var w = new StickWorld();
        var commander = w.Stick("Commander", StickType.Commander, Vector3.Zero);
        var hostage = w.Stick("Hostage", StickType.Rescue, new Vector3(3, 0, 0));
        w.Archer._NodesToRescue.Add(Node(hostage));
        // The second entry belongs to no stickman, so an empty list afterwards means it was
        // cleared as a whole and not searched for one node.
        w.Archer._NodesToRescue.Add(new GameObject("Other").Transform);
        w.Step();
        // After three frames this one-second tween is still far from its end, so a commander that
        // keeps its x for ten more frames shows that the tween was stopped.
        commander.Transform.TweenPositionX(5f, 1f);
        w.Step(3);
        commander.OnArrowHit(w.Arrow.Transform);
        Assert.Empty(w.Archer._NodesToRescue);
        Assert.False(commander._IsDead);
        Assert.False(commander.Transform.Find("Canvas")!.GameObject.ActiveSelf);
        Assert.False(commander.GetComponent<Collider>()!.Enabled);
        Assert.Equal(0f, w.Stats._CurrentScore);
        float x = commander.Transform.Position.X;
        w.Step(10);
        Assert.Equal(x, commander.Transform.Position.X);
        Assert.NotEqual("Dying", StickWorld.State(commander));
    }

    [Fact]
    public void A_defending_enemy_ignores_the_hit_entirely()
    {
        using var w = new StickWorld();
        var sc = w.Stick("Enemy", StickType.Enemy, Vector3.Zero, before: go => go.AddComponent<EnemyAI>());
        w.Step();
        // A Defend value of 2 is what the defend reaction itself sets, so this puts the enemy into
        // that state without playing the reaction.
        StickWorld.Anim(sc).SetInteger("Defend", 2);
        w.Step(3);
        sc.OnArrowHit(w.Arrow.Transform);
        w.Step();
        Assert.False(sc._IsDead);
        Assert.True(sc.GetComponent<Collider>()!.Enabled);
        Assert.Equal(0f, w.Stats._CurrentScore);
        // An ordinary hit removes the AI component, so finding it here shows that the hit had no
        // such effect.
        Assert.NotNull(sc.GetComponent<EnemyAI>());
    }

    [Fact]
    public void The_defend_reaction_holds_for_one_second_of_real_time_also_while_slowed()
    {
        using var w = new StickWorld();
        var sc = w.Stick("Enemy", StickType.Enemy, Vector3.Zero);
        w.Step();
        Time.TimeScale = 0.2f;
        // The coroutine runs up to its first wait at once, so Defend is already 2 on the next
        // line.
        sc.StartCoroutine(sc.PlayDefendAnimStickman(null, false));
        Assert.Equal(2, StickWorld.Anim(sc).GetInteger("Defend"));
        w.StepSeconds(0.9f);
        Assert.Equal(2, StickWorld.Anim(sc).GetInteger("Defend"));
        // The total is now 1.05 s of real time but only about 0.21 s of scaled time, so a wait on
        // the scaled clock would still be holding.
        w.StepSeconds(0.15f);
        Assert.Equal(0, StickWorld.Anim(sc).GetInteger("Defend"));
    }

    [Fact]
    public void A_ragdoll_enemy_is_flung_hides_its_label_keeps_node_and_collider_and_is_deactivated_4_s_later()
    {
        using var w = new StickWorld();
        // The heading has length 2 on purpose: it must not double the push, which stays within 7.5
        // to 12.5 below.
        w.AimArrow(new Vector3(0, 0, 2));
        var sc = Ragdolls.Build(w, "Ragdoll", activateAtStart: false);
        w.Archer._NodesToShoot.Add(Node(sc));
        w.Step();
        sc.OnArrowHit(w.Arrow.Transform);
        var rag = sc.GetComponent<RagdollController>()!;
        Assert.True(rag.IsRagdollActive);
        foreach (var rb in rag._ChildRBs)
        {
            Assert.False(rb.IsKinematic);
            // Each body gets the force times a factor between 0.75 and 1.25, so 10 becomes 7.5 to
            // 12.5.
            Assert.InRange(rb.Velocity.Z, 7.5f - 1e-3f, 12.5f + 1e-3f); // force 10 on bodies of mass 1
            Assert.Equal(0f, rb.Velocity.X, 4);
        }
        Assert.True(sc._IsDead);
        Assert.Equal(1f, w.Stats._CurrentScore);
        Assert.False(sc.Transform.Find("Canvas")!.GameObject.ActiveSelf);
        // This is where a ragdoll differs from an ordinary enemy, whose collider is switched off
        // and whose node leaves the archer's list.
        Assert.True(sc.GetComponent<Collider>()!.Enabled);
        Assert.Single(w.Archer._NodesToShoot);
        w.StepSeconds(3.9f);
        Assert.True(sc.GameObject.ActiveSelf);
        w.StepSeconds(0.2f);
        Assert.False(sc.GameObject.ActiveSelf);
    }
}
