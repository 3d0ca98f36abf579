/*
 * Checks rays, sphere casts and sphere overlaps against scenes whose hit points can be worked out
 * by hand. One fixed course serves the table of rays and the test of casts along a path, while the
 * edit and overlap tests build their own small scenes. Each test case starts its own host, loads
 * its scene and then calls the static physics queries, which answer for the scene just loaded. The
 * expected numbers depend on the exact positions and sizes of the shapes, so moving a shape means
 * working out its rows again.
 */
using System.Numerics;
using static Fletch.Engine.Tests.Physics.PhysicsFixture;

namespace Fletch.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Layer numbers, not masks: a query needs 1 &lt;&lt; Ground, which is 256, to look at that
    /// layer.
    /// </summary>
    private const int Ground = 8, Platform = 11;

    /// <summary>A floor, a platform, an offset box, a turned box, a scaled child, a trigger, a sphere and an unraycastable box.</summary>
    private static void Course(Fletch.Engine.Scene _)
    {
        // The top face lies at y = 0 and reaches 20 units each way from the origin, so it is under
        // every other shape and catches the rays that pass them by.
        Floor(layer: Ground);
        // Half of 0.2 above y = 2 puts the top face at 2.1, the height the rays and the sorted
        // hits expect.
        Box("platform", new Vector3(0, 2, 5), new Vector3(2, 0.2f, 2), layer: Platform);
        var offset = new GameObject("offset");
        offset.Transform.Position = new Vector3(5, 0, 0);
        // Only the collider is raised, not its object: the box spans y 2.5 to 3.5 while the
        // transform stays at 0.
        offset.AddComponent<BoxCollider>().Center = new Vector3(0, 3, 0);
        var turned = Box("turned", new Vector3(-5, 1, 0), Vector3.One);
        // Turned by 45 degrees, the box has its top edge half a diagonal above the centre, at 1 +
        // 0.70711. A ray 0.2 to the side of that edge lands 0.2 lower, at 1.50711, on a face whose
        // normal is (1, 1, 0) normalized.
        turned.Transform.EulerAngles = new Vector3(0, 0, 45);
        var scaled = new GameObject("scaled-parent");
        scaled.Transform.Position = new Vector3(10, 0, 0);
        scaled.Transform.LocalScale = new Vector3(2, 2, 2);
        // The parent's scale of 2 applies to both offset and size, so in the world the box is
        // centred at (10, 2, 0) and spans x 9 to 11 and y 1 to 3.
        Box("scaled", new Vector3(0, 1, 0), Vector3.One, parent: scaled.Transform);
        Box("zone", new Vector3(0, 5, -5), new Vector3(2, 2, 2), trigger: true);
        var ball = new GameObject("ball");
        ball.Transform.Position = new Vector3(0, 1, -10);
        ball.AddComponent<SphereCollider>().Radius = 1f;
        Box("hidden", new Vector3(15, 1, 0), Vector3.One, layer: 2);
    }

    /// <summary>
    /// A null collider name means the ray must miss, and the point and normal of that row are then
    /// not read. A default trigger setting counts as hitting triggers, as the zone row shows.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, int, QueryTriggerInteraction, string?, Vector3, Vector3> Rays => new()
    {
        // name, origin, direction, length, mask, triggers -> collider, point, normal
        { "platform probe hits the ground", new(0, 1, 0), -Vector3.UnitY, 3f, 1 << Ground, default, "floor", Vector3.Zero, Vector3.UnitY },
        { "platform probe on another layer", new(0, 1, 0), -Vector3.UnitY, 3f, 1 << Platform, default, null, default, default },
        { "beyond the length", new(0, 1, 0), -Vector3.UnitY, 0.9f, Fletch.Engine.Physics.AllLayers, default, null, default, default },
        { "nearest first, direction not unit", new(0, 5, 5), new(0, -4, 0), 100f, Fletch.Engine.Physics.AllLayers, default, "platform", new(0, 2.1f, 5), Vector3.UnitY },
        { "mask skips the nearer one", new(0, 5, 5), -Vector3.UnitY, 100f, 1 << Ground, default, "floor", new(0, 0, 5), Vector3.UnitY },
        { "offset centre", new(5, 10, 0), -Vector3.UnitY, 100f, Fletch.Engine.Physics.AllLayers, default, "offset", new(5, 3.5f, 0), Vector3.UnitY },
        { "starting inside skips that collider", new(5, 3, 0), -Vector3.UnitY, 100f, Fletch.Engine.Physics.AllLayers, default, "floor", new(5, 0, 0), Vector3.UnitY },
        { "turned box", new(-4.8f, 5, 0), -Vector3.UnitY, 100f, Fletch.Engine.Physics.AllLayers, default, "turned", new(-4.8f, 1.50711f, 0), Vector3.Normalize(new(1, 1, 0)) },
        { "lossy scale", new(10, 10, 0), -Vector3.UnitY, 100f, Fletch.Engine.Physics.AllLayers, default, "scaled", new(10, 3, 0), Vector3.UnitY },
        { "sideways into the scaled box", new(20, 2, 0), -Vector3.UnitX, 100f, Fletch.Engine.Physics.AllLayers, default, "scaled", new(11, 2, 0), Vector3.UnitX },
        { "triggers are hit by default", new(0, 10, -5), -Vector3.UnitY, 100f, Fletch.Engine.Physics.AllLayers, default, "zone", new(0, 6, -5), Vector3.UnitY },
        { "triggers ignored on request", new(0, 10, -5), -Vector3.UnitY, 100f, Fletch.Engine.Physics.AllLayers, QueryTriggerInteraction.Ignore, "floor", new(0, 0, -5), Vector3.UnitY },
        { "sphere", new(0, 5, -10), -Vector3.UnitY, 100f, Fletch.Engine.Physics.AllLayers, default, "ball", new(0, 2, -10), Vector3.UnitY },
        { "default mask skips Ignore Raycast", new(15, 5, 0), -Vector3.UnitY, 100f, Fletch.Engine.Physics.DefaultRaycastLayers, default, "floor", new(15, 0, 0), Vector3.UnitY },
        { "zero direction", new(0, 5, 0), Vector3.Zero, 100f, Fletch.Engine.Physics.AllLayers, default, null, default, default },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Raycast_finds_the_nearest_collider_on_the_mask_within_the_length(string name, Vector3 origin, Vector3 direction, float length, int mask, QueryTriggerInteraction triggers, string? expected, Vector3 point, Vector3 normal)
    {
        using var host = new HeadlessHost(TestHost.Options());
        host.Load("course", Course);
        bool hit = Fletch.Engine.Physics.Raycast(origin, direction, out var info, length, mask, triggers);
        Assert.True(hit == (expected is not null), name);
        if (expected is null)
        {
            // A miss must also clear the result, so no collider, point or distance is left in it
            // for a caller to mistake for a hit.
            Assert.Null(info.Collider);
            Assert.Equal(Vector3.Zero, info.Point);
            Assert.Equal(0f, info.Distance);
            return;
        }
        Assert.Equal(expected, info.Collider!.Name);
        Assert.Same(info.Collider.Transform, info.Transform);
        Assert.True(Vector3.Distance(point, info.Point) < 1e-3f, $"{name}: point {info.Point}");
        Assert.True(Vector3.Distance(normal, info.Normal) < 1e-3f, $"{name}: normal {info.Normal}");
        // Distance is in world units, whatever the length of the direction: the row with direction
        // (0, -4, 0) goes from y = 5 to 2.1 and must report 2.9, not 2.9 / 4.
        Assert.Equal(Vector3.Distance(origin, point), info.Distance, 3);
    }

    /// <summary>
    /// The untouched box spans y 0 to 1, so the ray finds it after 9. A height of 3 about y = 0.5
    /// puts the top at 2, giving 8. Scaling the grandparent by 2 raises the centre to 1 and the
    /// half height to 1, which gives 8 too. The trigger row expects a miss because the test's rays
    /// ignore triggers.
    /// </summary>
    public static TheoryData<string, Action<Transform, BoxCollider>, float?> Edits => new()
    {
        // name, edit made after a first query -> distance the next ray down from y = 10 finds
        { "nothing changed", (_, _) => { }, 9f },
        { "size", (_, b) => b.Size = new Vector3(2, 3, 2), 8f },
        { "centre", (_, b) => b.Center = new Vector3(0, 1, 0), 8f },
        { "parent moved twice", (p, _) => { p.Position = new Vector3(0, 1, 0); p.Position = new Vector3(0, 2, 0); }, 7f },
        { "grandparent scaled", (p, _) => p.Parent!.LocalScale = new Vector3(2, 2, 2), 8f },
        { "made a trigger", (_, b) => b.IsTrigger = true, null },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void Queries_see_edits_of_static_colliders_made_since_the_last_query(string name, Action<Transform, BoxCollider> edit, float? distance)
    {
        using var host = new HeadlessHost(TestHost.Options());
        Transform parent = null!;
        BoxCollider box = null!;
        host.Load("edits", _ =>
        {
            var grand = new GameObject("grand").Transform;
            parent = new GameObject("parent").Transform;
            parent.SetParent(grand, false);
            var go = new GameObject("box");
            go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
            box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(2, 1, 2);
        });
        // The step and the first ray let physics take in the box as it was built, so the second
        // ray would show any stale shape.
        host.Step();
        Assert.True(Fletch.Engine.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var first, 20f, queryTriggerInteraction: QueryTriggerInteraction.Ignore));
        Assert.Equal(9f, first.Distance, 3);

        // No step follows the edit: the next query has to pick up the change by itself.
        edit(parent, box);
        bool hit = Fletch.Engine.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var after, 20f, queryTriggerInteraction: QueryTriggerInteraction.Ignore);
        Assert.True(hit == distance.HasValue, name);
        if (distance is { } d) Assert.Equal(d, after.Distance, 3);
    }

    [Fact]
    public void RaycastAll_and_SphereCast_report_what_lies_along_the_way()
    {
        using var host = new HeadlessHost(TestHost.Options());
        host.Load("course", Course);
        var all = Fletch.Engine.Physics.RaycastAll(new Vector3(0, 5, 5), -Vector3.UnitY, 10f);
        Assert.Equal(["platform", "floor"], all.Select(h => h.Collider!.Name));
        // Hits come nearest first, and the platform's top at 2.1 is 2.9 below the start.
        Assert.Equal(2.9f, all[0].Distance, 3);

        Assert.True(Fletch.Engine.Physics.SphereCast(new Vector3(0, 10, -10), 0.5f, -Vector3.UnitY, out var hit, 20f));
        Assert.Equal("ball", hit.Collider!.Name);
        // The distance is how far the sphere's centre travels: it stops at y = 2.5, one radius
        // above the ball's top at 2, so 10 - 2.5 = 7.5. The hit point is on the ball's surface,
        // not at the centre of the cast sphere.
        Assert.Equal(7.5f, hit.Distance, 2);
        Assert.True(Vector3.Distance(new Vector3(0, 2, -10), hit.Point) < 0.01f);
        Assert.True(Vector3.Dot(hit.Normal, Vector3.UnitY) > 0.999f);
    }

    [Fact]
    public void OverlapSphere_returns_exactly_the_colliders_inside_in_id_order()
    {
        using var host = new HeadlessHost(TestHost.Options());
        host.Load("overlap", _ =>
        {
            var inside = new GameObject("inside");
            inside.Transform.Position = new Vector3(1, 0, 0);
            inside.AddComponent<SphereCollider>();
            // Its near face is at z = 2.5, outside the radius of 2.
            Box("beyond", new Vector3(0, 0, 3), Vector3.One);
            // The nearest edge is at (1.7, 1.7), about 2.40 from the centre.
            Box("corner", new Vector3(2.2f, 2.2f, 0), Vector3.One); // its box meets the sphere's box, the shapes do not meet
            Box("zone", new Vector3(-1, 0, 0), Vector3.One, trigger: true);
            Box("enemy", new Vector3(0, -1, 0), Vector3.One, layer: 9);
            Box("edge", new Vector3(0, 2.4f, 0), Vector3.One); // reaches down to 1.9
        });
        // The names follow the order in which the scene made the objects, not their distance from
        // the centre.
        Assert.Equal(["inside", "zone", "enemy", "edge"], Fletch.Engine.Physics.OverlapSphere(Vector3.Zero, 2f).Select(c => c.Name));
        // The inverted mask drops the enemy on layer 9, and ignoring triggers drops the zone.
        Assert.Equal(["inside", "edge"], Fletch.Engine.Physics.OverlapSphere(Vector3.Zero, 2f, ~(1 << 9), QueryTriggerInteraction.Ignore).Select(c => c.Name));
        Assert.Empty(Fletch.Engine.Physics.OverlapSphere(new Vector3(50, 0, 0), 2f));
    }
}
