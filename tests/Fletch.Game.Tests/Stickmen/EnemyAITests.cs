/*
 * Steps a simulated stickman world frame by frame and checks when an enemy's behaviour list
 * starts, how long each entry takes and where the enemy ends up. Each test places the arrow,
 * builds enemies with their AI fields already set, runs one step to get them going and then
 * advances time to the moments it wants to inspect. Several lists end in ThrowObject, so the
 * animator's Throw flag tells whether the entries before it were skipped, are still running or
 * have finished.
 */
using System.Numerics;
using Fletch.Engine;
using static Fletch.Game.Tests.Stickmen.StickmanControllerTests;

namespace Fletch.Game.Tests.Stickmen;

public class EnemyAITests
{
    /// <summary>
    /// The set callback runs on the new AI inside Stick's before hook, so the fields hold their
    /// values before the world takes its first step. The yaw is in degrees about the vertical axis.
    /// </summary>
    private static StickmanController Enemy(StickWorld w, Vector3 pos, Action<EnemyAI> set, float yaw = 0f) =>
        w.Stick("Enemy", StickType.Enemy, pos, before: go =>
        {
            go.Transform.EulerAngles = new Vector3(0, yaw, 0);
            set(go.AddComponent<EnemyAI>());
        });

    private static GameObject ProjectileTemplate()
    {
        // The template carries no EnemyProjectile component, so a search for that type finds
        // thrown spears and never the template.
        var t = new GameObject("Spear");
        t.SetActive(false);
        t.Tag = "EnemyProjectile";
        t.AddComponent<BoxCollider>().IsTrigger = true;
        return t;
    }

    /// <summary>
    /// The flag is up from the start of a throw and down again by the time the projectile appears,
    /// so it marks a throw in progress, not one that has happened.
    /// </summary>
    private static bool Throwing(StickmanController sc) => StickWorld.Anim(sc).GetBool("Throw");

    /// <summary>
    /// Eight enemies share each setting, so a gate that let just some of them through would fail
    /// the row.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(101, true)]
    public void The_probability_gate_skips_or_runs_the_walks(int probability, bool walks)
    {
        using var w = new StickWorld();
        w.Arrow.Transform.Position = new Vector3(0, 0, 8);
        var enemies = new List<StickmanController>();
        for (int i = 0; i < 8; i++)
            enemies.Add(Enemy(w, new Vector3(i * 3, 0, 0), ai =>
            {
                ai._ActivateAtStart = true;
                ai._ActivateProbability = probability;
                ai._WalkSpeed = 2f;
                ai._Behaviours = [AIBehaviour.WalkTowardPlayer, AIBehaviour.ThrowObject];
            }));
        w.Step();
        // A skipped walk hands over to the next entry within the first step, so the throw is
        // already under way exactly when the walk did not run.
        foreach (var sc in enemies) Assert.Equal(!walks, Throwing(sc));
        // A walk begins about half a second in, so at speed 2 one second covers roughly 1 unit,
        // well over the 0.5 asked for below.
        w.StepSeconds(1f);
        for (int i = 0; i < enemies.Count; i++)
            Assert.Equal(walks, Vector3.Distance(enemies[i].Transform.Position, new Vector3(i * 3, 0, 0)) > 0.5f);
    }

    /// <summary>
    /// The radius is left at its default. A distance of exactly 20 must not start the list, while
    /// 19.99 must.
    /// </summary>
    [Theory]
    [InlineData(20f, false)]
    [InlineData(19.99f, true)]
    public void Proximity_starts_the_list_strictly_inside_the_radius(float distance, bool starts)
    {
        using var w = new StickWorld();
        w.Arrow.Transform.Position = new Vector3(0, 0, -distance);
        var sc = Enemy(w, Vector3.Zero, ai =>
        {
            ai._ActivateOnProximity = true;
            ai._Behaviours = [AIBehaviour.ThrowObject];
        });
        w.Step(5);
        Assert.Equal(starts, Throwing(sc));
    }

    [Fact]
    public void With_both_start_flags_the_list_runs_once()
    {
        using var w = new StickWorld();
        w.Arrow.Transform.Position = new Vector3(0, 0, -5);
        var template = ProjectileTemplate();
        Enemy(w, Vector3.Zero, ai =>
        {
            ai._ActivateAtStart = true;
            ai._ActivateOnProximity = true;
            ai._ThrowProjectile = template;
            ai._Behaviours = [AIBehaviour.ThrowObject];
        });
        // A throw releases its projectile after one second, so 2.5 s leaves time for a second
        // spear to appear if both flags had started the list.
        w.StepSeconds(2.5f);
        Assert.Single(EngineObject.FindObjectsOfType<EnemyProjectile>());
    }

    /// <summary>
    /// One cycle is two turns of 0.3 s and two legs of 1 s: 2 x (0.3 + 1.0) = 2.6 s. The enemy is
    /// at 0.5 after 1.3 s, back at 0 after 2.6 s and at 0.5 again after 3.9 s.
    /// </summary>
    [Fact]
    public void Pacing_turns_at_each_end_with_a_cycle_of_2_6_s()
    {
        using var w = new StickWorld();
        var sc = Enemy(w, Vector3.Zero, ai =>
        {
            ai._ActivateAtStart = true;
            ai._ActivateProbability = 101;
            ai._IsGlobal = true;
            ai._Behaviours = [AIBehaviour.TopBottomMovement, AIBehaviour.ThrowObject];
        });
        w.Step();
        float t0 = Time.GameTime;
        var t = sc.Transform;
        // Targets are measured from t0, not from the previous check, so frame rounding does not
        // add up over the test. The small margin absorbs float error in the summed time.
        void At(float seconds) => w.Host.StepUntil(() => Time.GameTime >= t0 + seconds - 1e-4f);

        At(0.3f);
        Assert.InRange(t.Position.Z, 0f, 0.02f); // the first leg starts as the turn's wait ends
        At(1.3f);
        Assert.Equal(0.5f, t.Position.Z, 1);
        // Rounding to one decimal would accept 0.54, so this range also rules out overshooting the
        // end of the leg.
        Assert.InRange(t.Position.Z, 0.47f, 0.5f + 1e-4f);
        At(1.6f);
        Assert.Equal(180f, t.EulerAngles.Y, 0);
        At(2.6f);
        Assert.InRange(t.Position.Z, -1e-4f, 0.03f);
        At(2.95f); // waits end on whole frames, so each leg may start a frame late
        // Wrapping turns an angle such as 359.9 into -0.1, so a facing just under a full turn
        // still compares equal to zero.
        Assert.Equal(0f, EulerMath.Wrap180(t.EulerAngles.Y), 0);
        At(3.9f);
        Assert.InRange(t.Position.Z, 0.47f, 0.5f + 1e-4f);
        Assert.Equal(0f, t.Position.X, 4);
        Assert.True(StickWorld.Anim(sc).GetFloat("WalkSpeed") == 1f);
        Assert.False(Throwing(sc)); // the pacing never ends, so the throw never comes
    }

    [Fact]
    public void A_hit_stops_pacing_mid_leg_for_good()
    {
        using var w = new StickWorld();
        w.Platform(new Vector3(0, 0, 0), new Vector3(20, 1, 20));
        w.AimArrow(Vector3.UnitX);
        var sc = Enemy(w, Vector3.Zero, ai =>
        {
            ai._ActivateAtStart = true;
            ai._ActivateProbability = 101;
            ai._IsGlobal = true;
            ai._Behaviours = [AIBehaviour.TopBottomMovement];
        });
        // The first leg runs from about 0.3 s to 1.3 s, so the hit lands in the middle of it.
        w.StepSeconds(0.8f);
        sc.OnArrowHit(w.Arrow.Transform);
        // The knock-back takes 0.25 s, so the body is at rest before its pose is recorded.
        w.StepSeconds(0.5f);
        var pose = (sc.Transform.Position, sc.Transform.EulerAngles);
        // Three seconds is longer than a whole pacing cycle, so a leg or turn that was still
        // scheduled would change the pose.
        w.StepSeconds(3f);
        Assert.Equal(pose, (sc.Transform.Position, sc.Transform.EulerAngles));
        Assert.Null(sc.GetComponent<EnemyAI>());
    }

    [Fact]
    public void A_throw_lets_the_projectile_go_one_second_later_two_units_ahead_and_up_and_it_flies_straight()
    {
        using var w = new StickWorld();
        var template = ProjectileTemplate();
        var sc = Enemy(w, new Vector3(1, 0, 2), ai =>
        {
            // Neither start flag is set here; the test calls ShootProjectile itself.
            ai._ThrowProjectile = template;
            ai._ProjectileSpeed = 6f;
        }, yaw: 90f);
        w.Step();
        var ai = sc.GetComponent<EnemyAI>()!;
        ai.ShootProjectile();
        Assert.True(Throwing(sc));
        float thrownAt = Time.GameTime;
        Assert.True(w.Host.StepUntil(() => EngineObject.FindObjectsOfType<EnemyProjectile>().Count > 0));
        Assert.Equal(1f, Time.GameTime - thrownAt, 1);
        // The release may come up to one frame late but not early, which the rounded comparison
        // above would not catch.
        Assert.InRange(Time.GameTime - thrownAt, 1f - 1e-4f, 1f + 1f / 60f);
        var p = Assert.Single(EngineObject.FindObjectsOfType<EnemyProjectile>());
        Assert.False(Throwing(sc));
        Assert.Equal(1, StickWorld.Anim(sc).GetInteger("IdleVariant"));
        Assert.True(p._Move);
        Assert.Equal(6f, p._Speed);
        Assert.Null(p.Transform.Parent);
        Assert.Equal("EnemyProjectile", p.GameObject.Tag);
        // A yaw of 90 faces +X, so from (1, 0, 2) the spear starts 2 ahead and 1.2 up, at (3, 1.2,
        // 2).
        Assert.Equal(90f, p.Transform.EulerAngles.Y, 2);
        var start = p.Transform.Position;
        Assert.Equal(1.2f, start.Y, 4);
        Assert.Equal(2f, start.Z, 4);
        Assert.Equal(3f, start.X, 4);
        w.StepSeconds(0.5f);
        // At speed 6 for half a second the spear covers 3 units along X, with no drop in height.
        AssertNear(start + new Vector3(3f, 0, 0), p.Transform.Position, 1e-3f);
    }

    /// <summary>
    /// The arrow is 5 away and the walk stops at 1, so 4 units at speed 2 take 2 s. With the start
    /// at about 0.5 s the enemy arrives near 2.5 s, and the 1 s wait puts the throw near 3.5 s,
    /// between the checks at 3.3 s and 3.7 s.
    /// </summary>
    [Fact]
    public void The_walk_to_the_arrow_ends_at_the_distance_then_waits_before_the_next_entry()
    {
        using var w = new StickWorld();
        w.Arrow.Transform.Position = new Vector3(0, 0, 5);
        var sc = Enemy(w, Vector3.Zero, ai =>
        {
            ai._ActivateAtStart = true;
            ai._ActivateProbability = 101;
            ai._WalkSpeed = 2f;
            ai._DistanceFromPlayer = 1f;
            ai._WaitAfterDestination = 1f;
            ai._Behaviours = [AIBehaviour.WalkTowardPlayer, AIBehaviour.ThrowObject];
        }, yaw: 200f);
        w.Step();
        w.StepSeconds(0.45f);
        Assert.Equal(0f, sc.Transform.Position.Z, 4);
        w.StepSeconds(1.05f); // 1.5 s: walking for about 1 s, turned to face the arrow
        Assert.InRange(sc.Transform.Position.Z, 1.8f, 2.2f);
        Assert.Equal(0f, EulerMath.Wrap180(sc.Transform.EulerAngles.Y), 2);
        Assert.True(StickWorld.Anim(sc).GetBool("Walk") || StickWorld.State(sc) == "Walk");
        w.StepSeconds(1.2f); // 2.7 s: arrived at distance 1 (the last step may go one frame's walk past it)
        Assert.InRange(sc.Transform.Position.Z, 3.95f, 4.04f);
        float stopped = sc.Transform.Position.Z;
        Assert.False(Throwing(sc));
        w.StepSeconds(0.6f); // 3.3 s: still waiting
        Assert.False(Throwing(sc));
        w.StepSeconds(0.4f); // 3.7 s: thrown
        Assert.True(Throwing(sc));
        Assert.Equal(stopped, sc.Transform.Position.Z);
    }
}
