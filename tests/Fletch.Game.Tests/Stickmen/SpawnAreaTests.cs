/*
 * Checks how a SpawnArea fills a rectangle with copies of an enemy template: how many, where, how
 * tall and with which behaviour. Tests go through Area, which configures the component on an
 * inactive object and then activates it. In a playing world that activation already spawns, so
 * Copies can read the children without a frame being stepped. In an authoring world nothing
 * appears until _Spawn is set and a frame runs. Randomness comes from the seed given to
 * StickWorld, so a run can be repeated.
 */
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.Stickmen;

public class SpawnAreaTests
{
    /// <summary>An inactive enemy template of height 5 with an enemy script.</summary>
    private static GameObject Template(StickWorld w)
    {
        // Built at (50, 0, 50), outside the area's ranges, and not parented to the area, so it
        // never counts among the area's children.
        var sc = w.Stick("Grunt", StickType.Enemy, new Vector3(50, 0, 50), before: go => go.AddComponent<EnemyAI>());
        sc.GameObject.SetActive(false);
        return sc.GameObject;
    }

    /// <summary>
    /// Returns an area whose spawning, in a playing world, is already done. The callback runs after
    /// the defaults and before activation, so it can override them; a field changed after this
    /// returns comes too late for that first spawn.
    /// </summary>
    private static SpawnArea Area(StickWorld w, Action<SpawnArea> set)
    {
        var go = new GameObject("Area");
        go.SetActive(false);
        // The coordinate ranges are relative to this position: x from -2 to 2 becomes -1 to 3 in
        // the world, and z from 0 to 10 becomes 20 to 30.
        go.Transform.Position = new Vector3(1, 0, 20);
        var area = go.AddComponent<SpawnArea>();
        area._Prefab = Template(w);
        area._XCoords = new MinMaxFloat(-2, 2);
        area._ZCoords = new MinMaxFloat(0, 10);
        area._Behaviours = [AIBehaviour.Idle];
        set(area);
        go.SetActive(true);
        return area;
    }

    private static List<StickmanController> Copies(SpawnArea area) =>
        area.Transform.Children.Select(c => c.GetComponent<StickmanController>()!).ToList();

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void No_count_spawns_nothing(int count)
    {
        using var w = new StickWorld();
        var area = Area(w, a => a._EnemyCount = count);
        Assert.Equal(0, area.Transform.ChildCount);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void Copies_stand_on_the_ground_inside_the_area_and_apart(float minDist)
    {
        for (int seed = 1; seed <= 5; seed++)
        {
            // A new world for each of five seeds, so the spacing rules are not proved by one lucky
            // layout.
            using var w = new StickWorld(seed: seed);
            var area = Area(w, a => { a._EnemyCount = 3; a._MinDist = minDist; });
            var copies = Copies(area);
            Assert.Equal(3, copies.Count);
            foreach (var c in copies)
            {
                var p = c.Transform.Position;
                Assert.True(c.GameObject.ActiveSelf);
                Assert.Equal(0f, p.Y);
                Assert.InRange(p.X, -1f, 3f);
                Assert.InRange(p.Z, 20f, 30f);
            }
            for (int i = 0; i < 3; i++)
                for (int j = i + 1; j < 3; j++)
                {
                    var a = copies[i].Transform.Position;
                    var b = copies[j].Transform.Position;
                    // Two rules hold together: x differs by at least 1 whatever _MinDist is, and
                    // the full distance is at least _MinDist. With 2.5, copies 1 apart in x must
                    // therefore also be well apart in z.
                    Assert.True(MathF.Abs(a.X - b.X) >= 1f);
                    Assert.True(Vector3.Distance(a, b) >= minDist);
                }
        }
    }

    [Fact]
    public void An_area_too_small_places_fewer_copies_and_says_how_many()
    {
        using var w = new StickWorld();
        // Points in a strip 0.5 wide can never differ by 1 in x, so a second copy has no place and
        // the spawner must give up and not loop on.
        var area = Area(w, a => { a._EnemyCount = 5; a._XCoords = new MinMaxFloat(0, 0.5f); });
        Assert.Equal(1, area.Transform.ChildCount);
        Assert.True(w.Host.LogSink.Contains("placed 1 of 5"));
    }

    [Fact]
    public void Random_heights_are_drawn_below_the_upper_end_and_size_model_label_and_collider()
    {
        using var w = new StickWorld(seed: 3);
        var area = Area(w, a =>
        {
            a._EnemyCount = 8;
            a._XCoords = new MinMaxFloat(-20, 20);
            a._RandomHeight = true;
            // The upper end is excluded, so 2 to 4 yields heights 2 and 3. For height 2 the model
            // scale is 0.0014, the label sits at 0.9 and the collider is 0.32 by 0.8 by 0.28.
            a._HeightRange = new MinMaxInt(2, 4);
        });
        var heights = new HashSet<float>();
        foreach (var c in Copies(area))
        {
            float h = c._Height;
            heights.Add(h);
            var t = c.Transform;
            Assert.Equal(new Vector3(h * 0.0007f), t.GetChild(0).LocalScale);
            Assert.Equal(0.45f * h, t.GetChild(2).GetComponent<RectTransform>()!.AnchoredPosition.Y, 5);
            Assert.Equal(h + "m", t.GetChild(2).GetComponentInChildren<Text>()!.Value);
            var box = c.GetComponent<BoxCollider>()!;
            StickmanControllerTests.AssertNear(new Vector3(0, 1, 0) * h / 5f, box.Center);
            StickmanControllerTests.AssertNear(new Vector3(0.8f, 2, 0.7f) * h / 5f, box.Size);
        }
        Assert.Equal(new HashSet<float> { 2f, 3f }, heights);
    }

    [Fact]
    public void Each_copy_gets_one_behaviour_waiting_for_the_arrow_within_30_and_facing_by_its_behaviour()
    {
        using var w = new StickWorld(seed: 5);
        var area = Area(w, a =>
        {
            a._EnemyCount = 10;
            a._XCoords = new MinMaxFloat(-30, 30);
            a._Behaviours = [AIBehaviour.TopBottomMovement, AIBehaviour.ThrowObject];
        });
        var kinds = new HashSet<AIBehaviour>();
        foreach (var c in Copies(area))
        {
            var ai = c.GetComponent<EnemyAI>()!;
            var b = Assert.Single(ai._Behaviours);
            kinds.Add(b);
            Assert.True(ai._ActivateOnProximity);
            Assert.Equal(30f, ai._MinDistToActivate);
            // Back to the area's own z, 0 to 10. At z = 3 there are 7 units ahead, so the copy
            // faces 0 degrees with an offset of 7 and a move time of 3.5 s; at z = 8 it faces 180
            // degrees with an offset of 8 and 4 s.
            float z = c.Transform.Position.Z - 20f;
            float yaw = c.Transform.EulerAngles.Y;
            if (b == AIBehaviour.TopBottomMovement)
            {
                float ahead = 10f - z, behind = z;
                Assert.Equal(FrontMovement.TopBottom, ai._FrontMovementType);
                Assert.Equal(ahead >= behind ? 0f : 180f, yaw, 3);
                Assert.Equal(MathF.Max(ahead, behind), ai._ZPosOffset, 4);
                Assert.Equal(0.5f * ai._ZPosOffset, ai._ZMoveTime, 4);
                Assert.Equal(1.2f, ai._WalkZAnimSpeed);
            }
            else Assert.Equal(180f, yaw, 3);
        }
        // Both behaviours must turn up among the ten copies, otherwise one branch above would have
        // gone unchecked.
        Assert.Equal(2, kinds.Count);
    }

    [Fact]
    public void A_pacing_copy_waits_for_the_arrow_then_walks_to_the_farther_edge_at_two_units_a_second()
    {
        using var w = new StickWorld(seed: 11);
        var area = Area(w, a => { a._EnemyCount = 1; a._Behaviours = [AIBehaviour.TopBottomMovement]; });
        var c = Copies(area)[0];
        c.GetComponent<EnemyAI>()!._ActivateProbability = 101;
        float z0 = c.Transform.Position.Z;
        bool ahead = 30f - z0 >= z0 - 20f;
        float edge = ahead ? 30f : 20f;
        w.StepSeconds(1f);
        Assert.Equal(z0, c.Transform.Position.Z); // the arrow is 120 units away
        w.Arrow.Transform.Position = new Vector3(1, 0, 0);
        w.Step();
        // Half a second per unit is two units a second: a leg of 8 units takes 4 s. The step below
        // adds 0.35 s to that, and the position is compared to one decimal.
        float legTime = 0.5f * MathF.Abs(edge - z0);
        w.StepSeconds(0.3f + legTime + 0.05f);
        Assert.Equal(edge, c.Transform.Position.Z, 1);
    }

    [Fact]
    public void At_authoring_time_the_request_flag_spawns_once_and_later_spawns_avoid_earlier_points()
    {
        using var w = new StickWorld(playing: false);
        var area = Area(w, a => { a._EnemyCount = 3; a._XCoords = new MinMaxFloat(-10, 10); });
        Assert.Equal(0, area.Transform.ChildCount);
        area._Spawn = true;
        w.Step();
        Assert.False(area._Spawn);
        Assert.Equal(3, area.Transform.ChildCount);
        area._Spawn = true;
        // Two frames, though one is enough to spawn: a flag left set would spawn again and give 9
        // children, not 6.
        w.Step(2);
        Assert.Equal(6, area.Transform.ChildCount);
        var xs = area.Transform.Children.Select(t => t.Position.X).ToList();
        for (int i = 0; i < xs.Count; i++)
            for (int j = i + 1; j < xs.Count; j++)
                Assert.True(MathF.Abs(xs[i] - xs[j]) >= 1f);
    }
}
