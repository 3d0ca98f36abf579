/*
 * Covers two aiming visuals: Projection, which places and scales a marker where its forward ray
 * meets a surface, and LineRendererScript, which copies a list of transforms into a line. Both do
 * their work as the host steps, so each test changes the scene, steps, and then reads the result.
 */
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.Player;

public class AimAidTests
{
    /// <summary>
    /// Builds a projection at (1, 1, 0) facing +Z, with an optional wall, and steps once. The
    /// caller must dispose the returned host.
    /// </summary>
    private static (HeadlessHost host, Projection projection) Aim(float? wallAt, float distForUnitScale = 5f)
    {
        var host = new HeadlessHost(GameModule.Headless());
        Projection p = null!;
        host.Load("aim", _ =>
        {
            p = new GameObject("Projection").AddComponent<Projection>();
            p.Transform.Position = new Vector3(1f, 1f, 0f);
            p._Layer = -1;
            p.distForUnitScale = distForUnitScale;
            p._Point = new GameObject("Marker").Transform;
            p._ProjectionLine = PlayerRig.Inactive("Line");
            // The unit cube's centre lies half a unit behind its front face, which puts that face
            // at the requested z.
            if (wallAt is { } z) PlayerRig.Piece("Obstacle", new Vector3(1f, 1f, z + 0.5f), Vector3.One);
        });
        host.Step();
        return (host, p);
    }

    /// <summary>
    /// The marker stops 0.2 before the surface. At 4 that gives 3.8 / 5 = 0.76, raised to the
    /// minimum of 2; at 14 it gives 13.8 / 5 = 2.76.
    /// </summary>
    [Theory]
    [InlineData(4f, 2f)]               // near: the marker keeps its smallest size
    [InlineData(14f, 13.8f / 5f)]      // far: distance / 5
    public void A_hit_puts_the_marker_just_before_the_surface_and_scales_it_with_distance(float surface, float scale)
    {
        var (host, p) = Aim(surface);
        using var _ = host;
        Assert.Equal(new Vector3(1f, 1f, surface - 0.2f), p._Point!.Position);
        Assert.Equal(scale, p._Point.LocalScale.X, 4);
        Assert.Equal(new Vector3(p._Point.LocalScale.X), p._Point.LocalScale);
        Assert.True(p._ProjectionLine!.ActiveSelf);
    }

    [Fact]
    public void With_nothing_in_reach_the_line_hides_and_the_marker_goes_far_out()
    {
        var (host, p) = Aim(20f);
        using var _ = host;
        // Turned to face +X, the ray misses the wall. The marker's expected place is the direction
        // times 1000, without the projection's own position added.
        p.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        host.Step();
        Assert.False(p._ProjectionLine!.ActiveSelf);
        Assert.True(Vector3.Distance(new Vector3(1000f, 0f, 0f), p._Point!.Position) < 1e-2f);
    }

    [Fact]
    public void A_unit_distance_of_zero_keeps_the_smallest_marker_instead_of_an_infinite_one()
    {
        // Here 5.8 / 0 would be infinite.
        var (host, p) = Aim(6f, distForUnitScale: 0f);
        using var _ = host;
        Assert.Equal(new Vector3(2f), p._Point!.LocalScale);
    }

    [Fact]
    public void The_line_follows_its_points_picks_up_new_ones_and_an_empty_list_leaves_it_alone()
    {
        using var host = new HeadlessHost(GameModule.Headless());
        LineRendererScript script = null!;
        LineRenderer line = null!;
        var a = new Vector3(0, 1, 2);
        host.Load("line", _ =>
        {
            var go = new GameObject("Line");
            line = go.AddComponent<LineRenderer>();
            script = go.AddComponent<LineRendererScript>();
            var p0 = new GameObject("P0").Transform;
            p0.Position = a;
            script._LinePoints.Add(p0);
        });
        host.Step();
        Assert.Equal([a], line.Positions);

        var p1 = new GameObject("P1").Transform;
        p1.Position = new Vector3(3, 0, 0);
        script._LinePoints.Add(p1);
        script._LinePoints[0].Position = new Vector3(0, 5, 0);
        host.Step();
        Assert.Equal([new Vector3(0, 5, 0), new Vector3(3, 0, 0)], line.Positions);

        script._LinePoints.Clear();
        host.Step();
        // The two earlier positions stay.
        Assert.Equal(2, line.PositionCount);
    }
}
