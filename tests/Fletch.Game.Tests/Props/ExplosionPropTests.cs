/*
 * Exercises three blast props: ExplosionReactionScript, ExplosiveItem and Collisions. Each test
 * places colliders, stickmen or boxes around a prop, calls its OnTriggerEnter directly with a
 * tagged collider in place of a real contact, then steps the host where the effect needs time to
 * play out. Expected distances, angles and velocities are worked out by hand from the placement,
 * so moving an object means recomputing its assertion.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Game.Tests.Stickmen;

namespace Fletch.Game.Tests.Props;

public class ExplosionPropTests
{
    /// <summary>
    /// The small sphere collider is what lets a blast's range query find the object; the tag
    /// decides how a prop treats it.
    /// </summary>
    private static GameObject Thing(string name, Vector3 position, string tag = "Untagged")
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = 0.2f;
        return go;
    }

    /// <summary>
    /// The returned collider belongs to a real object in the world, so an exploder placed near a
    /// prop is itself among the things in range.
    /// </summary>
    private static Collider Trigger(string tag, Vector3 position) => Thing("Exploder", position, tag).GetComponent<SphereCollider>()!;

    [Fact]
    public void Reaction_flings_by_distance_from_the_exploder_speeds_the_arrow_and_scores_stickmen()
    {
        using var world = new StickWorld();
        var prop = Thing("Barrel", Vector3.Zero);
        prop.GetComponent<SphereCollider>()!.IsTrigger = true;
        var reaction = prop.AddComponent<ExplosionReactionScript>();
        reaction._TagsToReactTo = ["Arrow"];
        var exploder = Trigger("Arrow", new Vector3(0, 0, -2.5f));
        var box = Thing("Crate", new Vector3(0, 0, -1.5f));
        var hostage = world.Stick("Hostage", StickType.Rescue, new Vector3(1, 0, -2.5f));
        var enemy = world.Stick("Enemy", StickType.Enemy, new Vector3(-1.5f, 0, 1));
        float speed = world.Arrow._CurrentSpeedMultiplier;

        // Wall is not in _TagsToReactTo, so the arrow's speed has to stay as it was.
        reaction.OnTriggerEnter(Trigger("Wall", new Vector3(9, 9, 9)));
        Assert.Equal(speed, world.Arrow._CurrentSpeedMultiplier);

        reaction.OnTriggerEnter(exploder);
        // Long enough for the fling to finish, so the distances below are end positions.
        world.Host.StepSeconds(0.6f);

        // Pushed along exploder→thing by its distance times k in [3, 6]: the crate (1 away) ends 4 to 7
        // away, the hostage likewise; the prop's own collider (2.5 away) ends 10 to 17.5 away.
        var e = exploder.Transform.Position;
        float crate = Vector3.Distance(box.Transform.Position, e);
        Assert.InRange(crate, 4f, 7f);
        Assert.InRange(Vector3.Distance(hostage.Transform.Position, e), 4f, 7f);
        Assert.InRange(Vector3.Distance(prop.Transform.Position, e), 10f, 17.5f);
        Assert.Equal(0f, box.Transform.Position.X, 4);
        // The exploder itself is in range but at distance 0 from itself: it stays where it was.
        Assert.Equal(new Vector3(0, 0, -2.5f), exploder.Transform.Position);

        // An enemy scores twice (its own hit reaction, then the prop), any other stickman once.
        Assert.Equal(3f, world.Stats._CurrentScore);
        Assert.True(enemy._IsDead);
        Assert.True(world.Arrow._CurrentSpeedMultiplier > speed);
    }

    [Fact]
    public void Reaction_turns_each_thing_to_the_angle_between_it_and_the_exploder_about_the_origin()
    {
        using var world = new StickWorld();
        var prop = Thing("Barrel", new Vector3(0, 0, 10));
        var reaction = prop.AddComponent<ExplosionReactionScript>();
        reaction._TagsToReactTo = ["Arrow"];
        // The layer field is a bit mask: 1 << 3 selects layer 3, which leaves out the barrel and
        // the exploder on their default layer.
        reaction._CollisionLayer = 1 << 3;
        var crate = Thing("Crate", new Vector3(1, 0, 10));
        crate.Layer = 3;
        var exploder = Trigger("Arrow", new Vector3(0, 0, 10));
        reaction.OnTriggerEnter(exploder);
        world.Host.StepSeconds(0.6f);

        // Only the crate is on the layer; (1, 0, 10) and (0, 0, 10) are 5.71 degrees apart seen from the origin.
        Assert.Equal(new Vector3(0, 0, 10), prop.Transform.Position);
        float a = MathF.Atan2(1f, 10f) * 180f / MathF.PI;
        // The angle is atan(1 / 10) = 5.71 degrees and the crate ends half a turn beyond it, at
        // 185.71.
        Assert.Equal(a + 180f, crate.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void Explosive_item_pushes_enemies_exactly_its_radius_further_and_tips_them_over()
    {
        using var world = new StickWorld();
        var item = Thing("Bomb", Vector3.Zero).AddComponent<ExplosiveItem>();
        item._ExplosionRadius = 4f;
        var near = world.Stick("Near", StickType.Enemy, new Vector3(0.5f, 0, 0));
        var far = world.Stick("Far", StickType.Enemy, new Vector3(0, 0, 3.9f));
        var centre = world.Stick("Centre", StickType.Enemy, Vector3.Zero);
        var crate = Thing("Crate", new Vector3(0, 0, -1));

        // An Enemy tag does not set the item off, even after more time than the push takes.
        item.OnTriggerEnter(Trigger("Enemy", new Vector3(20, 0, 0)));
        world.Host.StepSeconds(1.1f);
        Assert.Equal(0.5f, near.Transform.Position.X, 4);

        item.OnTriggerEnter(Trigger("Projectile", new Vector3(20, 0, 0)));
        world.Host.StepSeconds(1.1f);

        // The push adds the full radius of 4 whatever the starting distance: 0.5 becomes 4.5 and
        // 3.9 becomes 7.9. A push that faded with distance would fail one of the two.
        Assert.Equal(4.5f, near.Transform.Position.Length(), 3);
        Assert.Equal(7.9f, far.Transform.Position.Z, 3);
        // An enemy standing on the item has no direction to go and is left in place, not sent to NaN.
        Assert.Equal(Vector3.Zero, centre.Transform.Position);
        // The crate is 1 unit away, well in range, but is no enemy, so it stays put.
        Assert.Equal(new Vector3(0, 0, -1), crate.Transform.Position);
        var model = near.Transform.GetChild(0);
        Assert.Equal(0.15f, model.LocalPosition.Y, 4);
        // A quaternion and its negation are the same rotation, so a dot product near either 1 or
        // -1 counts as a match.
        Assert.True(Quaternion.Dot(EulerMath.FromEuler(new Vector3(-90, 0, 0)), model.LocalRotation) is > 0.9999f or < -0.9999f);
        Assert.Equal(0f, world.Stats._CurrentScore);
        Assert.False(near._IsDead);
    }

    /// <summary>
    /// Builds a kinematic box that rests until a prop releases it. The x scale of its child model
    /// multiplies the impulse, and the mass of 2 halves the resulting velocity.
    /// </summary>
    private static Rigidbody Box(Vector3 position, float childScale)
    {
        var go = new GameObject("Box") { Tag = "Boxes" };
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        rb.Mass = 2f;
        var model = new GameObject("Model");
        model.Transform.SetParent(go.Transform, false);
        model.Transform.LocalScale = new Vector3(childScale, 1, 1);
        return rb;
    }

    [Fact]
    public void Collisions_impulse_falls_with_distance_scales_with_the_box_and_each_box_is_pushed_once()
    {
        using var world = new StickWorld();
        var target = new GameObject("Push direction").Transform;
        // The push follows the target's forward axis, not the line from prop to box. Boxes are
        // spread along z and pushed along x, so distance and direction are checked separately.
        target.Forward = Vector3.UnitX;
        var prop = Thing("Ram", Vector3.Zero).AddComponent<Collisions>();
        prop._TagsToReactWith = ["Boxes"];
        prop._ExplosionForce = 100f;
        prop._OneUnitDist = 1f;
        prop._CollisionRadius = 3f;
        prop._Target = target;
        // The prop carries the tag it looks for, so its own collider, which has no rigidbody, is
        // also a candidate in range.
        prop.Tag = "Boxes";
        var one = Box(new Vector3(0, 0, 1), 1f);
        var two = Box(new Vector3(0, 0, -2), 3f);
        var onTop = Box(Vector3.Zero, 1f);
        world.Host.Step(1);

        prop.OnTriggerEnter(Trigger("Boxes", new Vector3(30, 0, 0)));
        // Impulse 100 × (1 / d) × child scale on mass 2: 50 at 1 unit, 75 at 2 units with scale 3.
        Assert.Equal(50f, one.Velocity.X, 2);
        Assert.Equal(75f, two.Velocity.X, 2);
        Assert.False(one.IsKinematic);
        // A box at the prop's own position would get an infinite push: it is left alone.
        Assert.True(onTop.IsKinematic);
        Assert.Equal(Vector3.Zero, onTop.Velocity);

        // Impulse 100 / 2.5 = 40 on mass 2 gives 20. The box is added after the first blast to
        // show that a second trigger still pushes newcomers while the already pushed one keeps its
        // velocity.
        var late = Box(new Vector3(0, 0, 2.5f), 1f);
        world.Host.Step(1);
        float before = one.Velocity.X;
        prop.OnTriggerEnter(Trigger("Boxes", new Vector3(30, 0, 0)));
        Assert.Equal(20f, late.Velocity.X, 2);
        Assert.Equal(before, one.Velocity.X, 2);

        world.Host.StepSeconds(4.1f);
        // A destroyed engine object converts to false: the pushed box is gone after about four
        // seconds, while the one that was left alone still exists.
        Assert.False(one);
        Assert.True(onTop);
    }
}
