/*
 * Checks what follows when the flying arrow touches coins, enemies, enemy projectiles, the ground,
 * walls and the finish line, and how enemies in range are grouped. Most tests go through Course,
 * which prepares the arrow, lets the test place named pieces and then starts released steering
 * flight. They step the headless host and read the arrow, the game state, the score, the haptics
 * and the scene. Pieces placed or moved between steps take effect in a later Step, so assertions
 * follow one. The grouping test calls the arrow's methods directly and steps nothing.
 */
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.Player;

public class ArrowContactTests
{
    /// <summary>
    /// Y and Z are unequal and not zero, so an effect spawned without the offset, or with the two
    /// axes swapped, would miss the expected point by far more than one frame's flight.
    /// </summary>
    private static readonly Vector3 PowOffset = new(0f, 0.5f, 1f);

    /// <summary>A rig whose arrow spawns a "Pow" effect and shows game-over particles; the course is the test's.</summary>
    private static (HeadlessHost, PlayerRig) Course(Action<PlayerRig> course, float speed = 10f, Vector3? arrowAt = null)
    {
        // The course callback runs inside Start, while steering and the release flag are set after
        // it returns, so the pieces stand in the scene before the flight begins.
        var (host, rig) = PlayerRig.Start(r =>
        {
            r.Arrow._Speed = speed;
            if (arrowAt is { } p) r.Arrow.Transform.Position = p;
            r.Arrow._PowPrefab = PlayerRig.Inactive("Pow").Transform;
            r.Arrow._PowPosOffset = PowOffset;
            r.Arrow._GameOverParticles = PlayerRig.Inactive("GameOverParticles");
            course(r);
        });
        rig.Steering();
        rig.Archer._ArrowReleased = true;
        return (host, rig);
    }

    /// <summary>
    /// The prefab is named plain "Pow" and is inactive, so it fails both conditions. Only active
    /// objects whose name goes on with a bracket, as that of a spawned copy does, are counted.
    /// </summary>
    private static List<GameObject> Pows(HeadlessHost host) => host.Scene.AllObjects(includeInactive: false).Where(o => o.Name.StartsWith("Pow(")).ToList();

    [Fact]
    public void A_flight_collects_the_coin_hits_the_enemy_and_stops_at_the_finish_line_in_order()
    {
        // Assigned by the course callback, so both hold real objects once Course has returned;
        // reading them earlier would give null.
        GameObject coin = null!, enemy = null!;
        var (host, rig) = Course(_ =>
        {
            coin = PlayerRig.Piece("Coin", new Vector3(1f, 2f, 3f), new Vector3(0.5f), trigger: true);
            enemy = PlayerRig.Piece("Enemy", new Vector3(1f, 2f, 6f), new Vector3(0.5f, 2f, 0.5f));
            enemy.AddComponent<StickmanController>();
            PlayerRig.Piece("FinishLine", new Vector3(0f, 2f, 12f), new Vector3(20f, 10f, 0.5f), trigger: true);
        }, arrowAt: new Vector3(1f, 2f, 0f));
        // A deconstructed tuple cannot be declared with using, so this second local disposes the
        // host when the test ends, also when an assertion throws.
        using var _ = host;
        var events = new List<string>();
        Vector3 arrowAtHit = default;
        // At speed 10 a frame covers 10/60 of a unit, so 120 frames allow 20 units, enough for the
        // finish line at z = 12. The limit keeps a missed finish line from looping forever.
        for (int frame = 0; frame < 120 && !rig.Game._FinishLineReached; frame++)
        {
            host.Step();
            // A destroyed object converts to false, which is how collecting the coin shows. The
            // Contains check records the event once although the condition stays true in later
            // frames.
            if (!coin && !events.Contains("coin")) events.Add("coin");
            // The position is read after the whole step, when the arrow may already have flown on
            // from the point of contact; the distance check further down allows for that one
            // frame.
            if (rig.Arrow.CollidedEnemies.Count == 1 && !events.Contains("enemy")) { events.Add("enemy"); arrowAtHit = rig.Arrow.Transform.Position; }
        }
        events.Add(rig.Game._FinishLineReached ? "finish" : "no finish");

        Assert.Equal(["coin", "enemy", "finish"], events);
        Assert.Equal(2f, rig.Stats._CurrentScore); // the coin and the enemy's own hit reaction
        Assert.True(enemy.GetComponent<StickmanController>()!._IsDead);
        Assert.Same(enemy.Transform, rig.Arrow.CollidedEnemies[0]);
        var pow = Assert.Single(Pows(host));
        Assert.Null(pow.Transform.Parent);
        Assert.Equal(Quaternion.Identity, pow.Transform.Rotation);
        // The effect point is taken in the arrow's axes at the moment of the hit, within one frame's flight.
        Assert.InRange(Vector3.Distance(arrowAtHit + PowOffset, pow.Transform.Position), 0f, 10f / 60f + 1e-3f);
        Assert.Equal(["LightImpact", "LightImpact", "Success"], host.Haptics.Played);

        // The finish line: flight stopped, normal time, arrow hidden, then centred and straightened.
        Assert.False(rig.Arrow._Move);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(rig.ThrowObj.ActiveSelf);
        // The arrow is turned on purpose, and its x is still that of the course, 1, so both the
        // centring to x = 0 and the straightening have something to undo. Z must stay as it was.
        rig.Arrow.Transform.EulerAngles = new Vector3(5f, 30f, 0f);
        var z = rig.Arrow.Transform.Position.Z;
        host.StepSeconds(0.3f);
        Assert.Equal(0f, rig.Arrow.Transform.Position.X, 4);
        Assert.Equal(z, rig.Arrow.Transform.Position.Z, 4);
        Assert.Equal(0f, EulerMath.Wrap180(rig.Arrow.Transform.EulerAngles.Y), 2);
    }

    [Fact]
    public void An_enemy_met_again_or_by_a_collision_is_hit_only_once()
    {
        GameObject enemy = null!;
        // The enemy stands where the arrow starts and the speed is 0, so the first step makes the
        // contact and flight cannot end it.
        var (host, rig) = Course(_ => enemy = PlayerRig.Piece("Enemy", new Vector3(0f, 2f, 0f), new Vector3(0.5f, 2f, 0.5f)), speed: 0f);
        using var _ = host;
        host.Step();
        Assert.Single(rig.Arrow.CollidedEnemies);

        // Moving 5 units off for two steps ends the overlap, so the return is a new contact with
        // the same enemy and not a continued one.
        rig.Arrow.Transform.Position = new Vector3(0f, 2f, -5f);
        host.Step(2);
        rig.Arrow.Transform.Position = PlayerRig.ArrowStart;
        host.Step(2);
        // Called by hand to take the collision route as well as the trigger route; the log line
        // shows that the handler ran.
        rig.Arrow.OnCollisionEnter(new Collision(enemy.GetComponent<BoxCollider>()!));

        Assert.True(host.LogSink.Contains("Collision"));
        Assert.Single(rig.Arrow.CollidedEnemies);
        Assert.Single(Pows(host));
        Assert.Equal(["LightImpact"], host.Haptics.Played);
    }

    [Fact]
    public void An_enemy_projectile_ends_the_level_even_after_the_finish_line()
    {
        GameObject projectile = null!;
        var (host, rig) = Course(_ =>
        {
            PlayerRig.Piece("FinishLine", new Vector3(0f, 2f, 1f), new Vector3(20f, 10f, 0.5f), trigger: true);
            // Parked 30 units up, out of the arrow's reach, until the finish line has been passed.
            projectile = PlayerRig.Piece("EnemyProjectile", new Vector3(0f, 30f, 0f), new Vector3(0.3f));
            var body = projectile.AddComponent<Rigidbody>();
            body.IsKinematic = true;
        });
        using var _ = host;
        host.StepUntil(() => rig.Game._FinishLineReached, 60);
        // StepUntil is given a limit of 60, so the condition is asserted separately before the
        // test relies on it.
        Assert.True(rig.Game._FinishLineReached);

        projectile.Transform.Position = rig.Arrow.Transform.Position;
        // Read before the contact. The arrow no longer flies after the finish line, so the
        // particles can be compared with this point exactly.
        var effectPoint = rig.Arrow.EffectPoint();
        host.Step(2);
        Assert.True(rig.Game._GameOver);
        Assert.True(rig.Arrow._GameOverParticles!.ActiveSelf);
        Assert.Equal(effectPoint, rig.Arrow._GameOverParticles.Transform.Position);
        Assert.False(rig.ThrowObj.ActiveSelf);
    }

    [Fact]
    public void After_game_over_a_coin_is_left_where_it_is()
    {
        GameObject coin = null!;
        var (host, rig) = Course(_ => coin = PlayerRig.Piece("Coin", new Vector3(0f, 2f, 2f), new Vector3(0.5f), trigger: true));
        using var _ = host;
        rig.Game.OnGameOver();
        rig.Arrow._Move = true; // keep flying into the coin
        // Thirty frames at speed 10 make 5 units at normal time, well past the coin at z = 2.
        host.Step(30);
        Assert.True(coin);
        Assert.Equal(0f, rig.Stats._CurrentScore);
    }

    [Fact]
    public void The_ground_lifts_the_arrow_empties_the_gauge_levels_the_target_and_resets_the_speed()
    {
        var (host, rig) = Course(r =>
        {
            r.Arrow.Transform.EulerAngles = new Vector3(30f, 10f, 0f); // diving
            r.Arrow._FeverModeFillImg = new GameObject("Fill").AddComponent<Image>();
            r.Arrow._FeverModeFillImg.FillAmount = 0.6f;
            PlayerRig.Piece("Ground", new Vector3(0f, -1f, 0f), new Vector3(20f, 2f, 200f));
        }, speed: 5f, arrowAt: new Vector3(0f, 0.5f, 0f));
        using var _ = host;
        // The target equals the arrow's own angles, so turning toward it does not alter the dive
        // before the contact.
        rig.Arrow._TargetAngle = new Vector3(30f, 10f, 0f);
        rig.Arrow._CurrentSpeedMultiplier = 2.2f;
        host.StepUntil(() => rig.Arrow.IsOnGround, 60);

        Assert.True(rig.Arrow.IsOnGround);
        // Lifted to 0.75 of the ground's height above its centre, then one frame of the dive.
        Assert.InRange(rig.Arrow.Transform.Position.Y, -1f + 2f * 0.75f - 5f / 60f, -1f + 2f * 0.75f);
        Assert.Equal(0f, rig.Arrow._FeverModeFillImg!.FillAmount);
        Assert.Equal(0f, rig.Arrow._TargetAngle.X);
        // Only the pitch is levelled; the heading of 10° survives the contact.
        Assert.Equal(10f, rig.Arrow._TargetAngle.Y, 3);
        Assert.False(rig.Game._GameOver);
        Assert.Empty(host.Haptics.Played);

        host.StepUntil(() => !rig.Arrow.IsOnGround, 10);
        Assert.False(rig.Arrow.IsOnGround);
        Assert.Equal(1f, rig.Arrow._CurrentSpeedMultiplier);
    }

    // Walls of size 1 scaled by (scaleX, 5, scaleZ); the push uses the width on entering and the depth while staying.
    [Theory]
    [InlineData(3f, 1f, 50f, 2.8f, 2.25f)]
    [InlineData(-3f, 1f, 50f, -2.8f, -2.25f)]
    [InlineData(0f, 1f, 50f, 0f, 0.75f)]       // on the centre line: the +x side
    [InlineData(3f, 2f, 50f, 2.2f, 1.5f)]
    [InlineData(3f, 0.2f, 4f, 2.95f, 0f)]      // still inside after entering: the stay push by 0.75 × depth
    public void A_wall_pushes_an_arrow_without_a_finger_back_toward_the_centre_and_straightens_it(float wallX, float scaleX, float scaleZ, float arrowX, float expectedX)
    {
        // The push ends at the wall's x plus or minus 0.75 × size, toward minus for an arrow with
        // positive x and toward plus otherwise. For a wall at 3 of width 1 that is 3 - 0.75 =
        // 2.25. In the thin case entering gives 3 - 0.15 = 2.85, and the stay push then gives 3 -
        // 0.75 × 4 = 0. A depth of 50 elsewhere would make an unwanted stay push obvious.
        var (host, rig) = Course(_ => PlayerRig.Piece("Walls", new Vector3(wallX, 2f, 0f), new Vector3(scaleX, 5f, scaleZ)),
            speed: 0f, arrowAt: new Vector3(arrowX, 2f, 0f));
        using var _ = host;
        rig.Arrow.Transform.EulerAngles = new Vector3(0f, 20f, 0f);
        rig.Arrow._TargetAngle = new Vector3(0f, 20f, 0f);
        host.Step(4);
        Assert.Equal(expectedX, rig.Arrow.Transform.Position.X, 4);
        // Wrapping maps an angle such as 359.9999° to just below 0, so a tiny error on either side
        // still compares as straight.
        Assert.Equal(0f, EulerMath.Wrap180(rig.Arrow.Transform.EulerAngles.Y), 3);
        Assert.Equal(0f, rig.Arrow._TargetAngle.Y);
        Assert.Contains("Warning", host.Haptics.Played);
    }

    [Fact]
    public void With_a_finger_held_still_a_wall_still_pushes_the_arrow_out_and_the_next_drag_starts_again()
    {
        var (host, rig) = Course(_ => { }, speed: 0f, arrowAt: new Vector3(0f, 2f, 0f));
        using var _ = host;
        rig.Arrow.Transform.EulerAngles = new Vector3(0f, 20f, 0f);
        host.Touches.Down(100, 100);
        host.Step();
        Assert.True(rig.Arrow.IsDragging);
        // The wall appears only after the touch, so the contact falls within the drag. Its centre
        // 0.3 plus 0.75 × 1 gives the 1.05 expected below.
        PlayerRig.Piece("Walls", new Vector3(0.3f, 2f, 0f), new Vector3(1f, 5f, 50f));
        host.Step(3);
        // Pushed to the +x side at once (its x was 0) and facing forward, with no drag event at all.
        Assert.Equal(1.05f, rig.Arrow.Transform.Position.X, 4);
        Assert.Equal(0f, rig.Arrow._TargetAngle.Y);
        Assert.Contains("Warning", host.Haptics.Played);

        // A move of 150 pixels would normally turn the arrow by 150/270 × 90 = 50°. This one is
        // refused and only becomes the new origin for measuring the drag.
        host.Touches.MoveTo(250, 130);
        host.Step();
        Assert.True(host.LogSink.Contains("Collided with Wall"));
        Assert.Equal(0f, rig.Arrow._TargetAngle.Y);
        Assert.Equal(new Vector3(250, 130, 0), rig.Arrow._StartTouchPos);
    }

    [Fact]
    public void Enemies_in_range_group_by_world_z_and_a_hit_removes_the_whole_group()
    {
        var (host, rig) = PlayerRig.Start();
        using var _ = host;
        var arrow = rig.Arrow;
        Transform At(float z) { var t = new GameObject("E" + z).Transform; t.Position = new Vector3(0, 0, z); return t; }

        // The result is the index of the group to join, or the number of groups when none is near
        // enough; with no groups yet that is 0.
        Assert.Equal(0, arrow.GetAddableIndex(At(3f)));
        var near = new List<Transform> { At(0f) };
        var group = new ArrowController.ListClass(near);
        Assert.Same(near, group._List);
        arrow._EnemiesInRange.Add(group);
        arrow._EnemiesInRange.Add(new ArrowController.ListClass([At(10f)]));
        Assert.Equal(0, arrow.GetAddableIndex(At(1.5f)));
        Assert.Equal(1, arrow.GetAddableIndex(At(11f)));
        // Two groups exist, at z = 0 and z = 10, and 5 is too far from both, so the index is 2,
        // one past the last group.
        Assert.Equal(2, arrow.GetAddableIndex(At(5f)));
        Assert.Equal(2, arrow.GetAddableIndex(At(2f))); // exactly the distance: not the same group

        var second = At(1f);
        near.Add(second); // the group keeps the list it was given
        // This transform lies within the first group's range but was never added, so nothing is
        // removed: membership counts, not position.
        arrow.RemoveEnemyFromList(At(0.5f));
        Assert.Equal(2, arrow._EnemiesInRange.Count);
        arrow.RemoveEnemyFromList(second);
        Assert.Equal(10f, Assert.Single(arrow._EnemiesInRange)._List[0].Position.Z);
    }
}
