/*
 * Covers the magnet simulation: the pair force computed by MagnetWorld, the sum it applies to each
 * body per step, the cap on that sum, and how Magnet and ElectroMagnet set themselves up. Make
 * builds the magnets; with unit mass and no gravity, a body's change in velocity divided by the
 * time step equals the force on it. The force tests therefore step once to settle, record
 * velocities, advance one fixed step and compare.
 */
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.Props;

public class MagnetTests
{
    /// <summary>
    /// Position is set after parenting, so it is a world position. With body false the magnet has
    /// no rigidbody of its own and has to find one on its parent.
    /// </summary>
    private static Magnet Make(Vector3 position, float force, Magnet.Pole pole, Transform? parent = null, bool body = true)
    {
        var go = new GameObject("Magnet");
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.Position = position;
        if (body)
        {
            go.AddComponent<SphereCollider>().Radius = 0.1f;
            var rb = go.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.Mass = 1f;
        }
        var m = go.AddComponent<Magnet>();
        m.MagnetForce = force;
        m.MagneticPole = pole;
        return m;
    }

    /// <summary>
    /// Gives a magnet a parent of its own, since magnets under the same parent do not act on each
    /// other.
    /// </summary>
    private static Transform Prop(string name) => new GameObject(name).Transform;

    [Fact]
    public void Gilbert_force_attracts_opposite_poles_repels_equal_ones_and_falls_with_distance()
    {
        using var host = new HeadlessHost(GameModule.Headless());
        var world = new GameObject("World").AddComponent<MagnetWorld>();
        var a = Make(Vector3.Zero, 10, Magnet.Pole.North);
        var south = Make(new Vector3(2, 0, 0), 20, Magnet.Pole.South);
        var north = Make(new Vector3(0, 0, 4), 20, Magnet.Pole.North);
        var same = Make(Vector3.Zero, 20, Magnet.Pole.South);

        // 0.05 × 10 × 20 / (4π × 2), toward the south pole.
        float expected = 0.05f * 10 * 20 / (4 * MathF.PI * 2);
        var f = world.CalculateGilbertForce(a, south);
        Assert.Equal(expected, f.X, 5);
        Assert.Equal(0f, f.Y);
        // Swapping the two magnets must give the opposite force, so a pair pulls equally on both
        // sides.
        Assert.Equal(-f, world.CalculateGilbertForce(south, a));
        // Twice as far: half the force; equal poles: away from the other magnet.
        var g = world.CalculateGilbertForce(a, north);
        Assert.Equal(-expected / 2, g.Z, 5);
        // Two magnets at one point have no direction between them: no force rather than NaN.
        Assert.Equal(Vector3.Zero, world.CalculateGilbertForce(a, same));
    }

    [Fact]
    public void Each_step_pushes_bodies_with_the_squared_strengths_skips_weak_sources_and_shared_parents()
    {
        using var host = new HeadlessHost(GameModule.Headless());
        var world = new GameObject("World").AddComponent<MagnetWorld>();
        var a = Make(Vector3.Zero, 10, Magnet.Pole.North, Prop("A"));
        var b = Make(new Vector3(4, 0, 0), 10, Magnet.Pole.South, Prop("B"));
        // Strength 4 is too weak to act as a source here, yet the magnet still receives force from
        // the others.
        var weak = Make(new Vector3(0, 0, 4), 4, Magnet.Pole.South, Prop("C"));
        var twinParent = Prop("D");
        var twin1 = Make(new Vector3(-4, 0, 0), 10, Magnet.Pole.North, twinParent);
        var twin2 = Make(new Vector3(-4, 0, 2), 10, Magnet.Pole.South, twinParent);
        world._Magnets = [a.Transform, b.Transform, weak.Transform, twin1.Transform, twin2.Transform];
        host.Step(1);
        float dt = Time.FixedDeltaTime;
        // The step multiplies the pair force by both strengths again, so each strength counts
        // squared. For a and b, 4 apart with strength 10 each: 5 / 50.27 = 0.0995, times 100 gives
        // about 9.95.
        Vector3 Expected(Magnet m1, params Magnet[] others) =>
            others.Aggregate(Vector3.Zero, (sum, m2) => sum + world.CalculateGilbertForce(m1, m2) * (m1.MagnetForce * m2.MagnetForce));
        // a feels b and the twins, not the weak magnet; the weak one is pulled all the same;
        // the twins share a parent, so each feels a and b only.
        var expected = new[] { Expected(a, b, twin1, twin2), Expected(weak, a, b, twin1, twin2), Expected(twin1, a, b) };
        var moved = new[] { a, weak, twin1 };
        var before = moved.Select(m => m.rb!.Velocity).ToArray();
        // Advances by exactly one fixed step, so dividing the velocity change by dt gives the
        // force on a unit mass.
        host.World.Frame(dt);

        for (int i = 0; i < moved.Length; i++) AssertClose(expected[i], (moved[i].rb!.Velocity - before[i]) / dt);
        // b pulls a toward +x and twin1 pushes it the same way; twin2 pulls back, but from farther
        // off and at an angle, so the sum stays positive.
        Assert.True(expected[0].X > 0f);
    }

    [Fact]
    public void Summed_force_above_the_cap_keeps_its_direction_at_the_cap()
    {
        using var host = new HeadlessHost(GameModule.Headless());
        var world = new GameObject("World").AddComponent<MagnetWorld>();
        world.MaxForce = 10000;
        var a = Make(Vector3.Zero, 100, Magnet.Pole.North, Prop("A"));
        var b = Make(new Vector3(3, 4, 0), 100, Magnet.Pole.South, Prop("B"));
        world._Magnets = [a.Transform, b.Transform];
        // Confirms the cap is really reached: 500 / 62.83 is about 7.96, times 10000 is nearly
        // 79,600, far above the limit.
        Assert.True((world.CalculateGilbertForce(a, b) * 10000f).Length() > 10000f);
        host.Step(1);
        float dt = Time.FixedDeltaTime;
        var v0 = a.rb!.Velocity;
        host.World.Frame(dt);
        // The direction from a to b is (0.6, 0.8), so a force capped at 10000 splits into 6000 and
        // 8000.
        AssertClose(new Vector3(6000, 8000, 0), (a.rb.Velocity - v0) / dt);
    }

    [Fact]
    public void Magnet_finds_its_body_on_itself_or_its_parent_and_electro_magnet_shares_strength_while_authoring()
    {
        using (var host = new HeadlessHost(GameModule.Headless()))
        {
            var prop = new GameObject("Prop");
            var rb = prop.AddComponent<Rigidbody>();
            var pole = Make(Vector3.Zero, 1, Magnet.Pole.North, prop.Transform, body: false);
            Assert.Same(rb, pole.rb);
        }
        // With IsPlaying false the electro magnet copies its strength to the magnets below it.
        // Changing it twice shows that the copy is repeated and not made once at start.
        using (var host = new HeadlessHost(GameModule.Headless(new HeadlessOptions { IsPlaying = false })))
        {
            var group = new GameObject("Electro");
            var electro = group.AddComponent<ElectroMagnet>();
            var m1 = Make(Vector3.Zero, 1, Magnet.Pole.North, group.Transform, body: false);
            var m2 = Make(Vector3.One, 2, Magnet.Pole.South, group.Transform, body: false);
            electro.MagnetForce = 12;
            host.Step(1);
            Assert.Equal([12f, 12f], new[] { m1.MagnetForce, m2.MagnetForce });
            electro.MagnetForce = 30;
            host.Step(1);
            Assert.Equal([30f, 30f], new[] { m1.MagnetForce, m2.MagnetForce });
        }
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        // The tolerance is a thousandth of the expected length but at least 0.001, so a force of
        // 10000 may be off by 10 while small ones stay tight.
        float tol = MathF.Max(1e-3f, expected.Length() * 1e-3f);
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
    }
}
