/*
 * Pins down the transform conventions: Euler order and signs, conversion between world and local
 * values, reparenting, LookAt, and activity inherited from parents. Tests that need objects open a
 * headless host first and build small hierarchies in it, while the pure angle tests call EulerMath
 * directly. Expected values are mostly worked out by hand and compared through Near, which allows
 * for rounding; exact equality is kept for values that must match to the bit.
 */
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Engine.Tests.Scene;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, so the tolerance covers the three axes together. A NaN result fails,
    /// because no comparison with NaN is true.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]      // yaw +90 turns +z into +x
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]     // pitch +90 points the nose down
    [InlineData(0, 0, 90, 0, 0, 1)]      // roll leaves forward alone
    public void Euler_angles_turn_forward_as_the_engine_convention_says(float x, float y, float z, float fx, float fy, float fz)
    {
        using var host = new HeadlessHost(TestHost.Options());
        var t = new GameObject("t").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    [Fact]
    public void Euler_angles_apply_z_then_x_then_y()
    {
        var q = EulerMath.FromEuler(30, 40, 50);
        // In a quaternion product the right-hand factor acts first, so the z rotation stands last
        // here.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 40 * EulerMath.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * EulerMath.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 50 * EulerMath.Deg2Rad);
        // A vector off every axis, so that a wrong order shows. Rotated vectors are compared
        // instead of quaternions because q and -q are the same rotation.
        var v = new Vector3(0.3f, -0.2f, 0.9f);
        Near(Vector3.Transform(v, expected), Vector3.Transform(v, q));
        // z first: rotating the right axis by roll, then pitch, then yaw.
        var stepwise = Vector3.Transform(Vector3.Transform(Vector3.Transform(v,
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 50 * EulerMath.Deg2Rad)),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * EulerMath.Deg2Rad)),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, 40 * EulerMath.Deg2Rad));
        Near(stepwise, Vector3.Transform(v, q));
    }

    [Theory]
    [InlineData(-30, 0, 0, 330, 0, 0)]
    [InlineData(10, -90, 0, 10, 270, 0)]
    [InlineData(0, 450, 0, 0, 90, 0)]
    [InlineData(20, 30, -40, 20, 30, 320)]
    [InlineData(0, 360, 0, 0, 0, 0)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var e = EulerMath.ToEuler(EulerMath.FromEuler(x, y, z));
        // The upper bound shuts out 360 itself, so a full turn must read back as 0. Negative
        // angles gain a turn (-40 gives 320) and larger ones lose it (450 gives 90).
        foreach (var a in new[] { e.X, e.Y, e.Z }) Assert.InRange(a, 0f, 359.9999f);
        Assert.Equal(ex, e.X, 2);
        Assert.Equal(ey, e.Y, 2);
        Assert.Equal(ez, e.Z, 2);
    }

    [Fact]
    public void World_and_local_values_convert_under_a_rotated_and_scaled_parent()
    {
        using var host = new HeadlessHost(TestHost.Options());
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").Transform;
        // With false the child's local values are left alone, so the parent's turn and scale act
        // on it at once.
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0, 0, 1);

        Near(new Vector3(12, 0, 0), child.Position);          // one local unit forward = two world units along +x
        Near(new Vector3(1, 0, 0), child.Forward);
        Near(new Vector3(2, 2, 2), child.LossyScale);

        child.Position = new Vector3(10, 4, 0);
        // The world offset from the parent is (0, 4, 0); yaw leaves y alone and the scale of 2
        // halves it to 2.
        Near(new Vector3(0, 2, 0), child.LocalPosition);
        // The offset (2, 0, 0) lies along the parent's forward and is halved, giving one local
        // unit of z.
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(new Vector3(12, 0, 0)));

        // Without a parent, local and world values coincide, so the scale of 2 must move into
        // LocalScale for the size to stay.
        child.SetParent(null, worldPositionStays: true);
        Near(new Vector3(10, 4, 0), child.Position);
        Near(new Vector3(2, 2, 2), child.LocalScale);
        Near(new Vector3(1, 0, 0), child.Forward);
    }

    [Fact]
    public void Reparenting_keeps_or_drops_the_world_pose_as_asked()
    {
        using var host = new HeadlessHost(TestHost.Options());
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(0, 5, 0);
        var a = new GameObject("a").Transform;
        a.Position = new Vector3(1, 1, 1);
        var b = new GameObject("b").Transform;
        b.Position = new Vector3(1, 1, 1);
        a.SetParent(parent, true);
        b.SetParent(parent, false);
        // The first object keeps its world place under a parent at y 5, while the second keeps its
        // local (1, 1, 1) and so moves up to y 6.
        Near(new Vector3(1, 1, 1), a.Position);
        Near(new Vector3(1, 6, 1), b.Position);
        Assert.Equal(0, a.GetSiblingIndex());
        Assert.Equal(1, b.GetSiblingIndex());
        b.SetAsFirstSibling();
        Assert.Same(b, parent.GetChild(0));
        Assert.Same(a, parent.Find("a"));
        // a is already a child of parent, so this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(a));
    }

    [Fact]
    public void LookAt_points_forward_at_the_target_with_up_toward_world_up()
    {
        using var host = new HeadlessHost(TestHost.Options());
        var t = new GameObject("t").Transform;
        t.Position = new Vector3(1, 1, 1);
        t.LookAt(new Vector3(1, 1, 11), Vector3.UnitY);
        Near(Vector3.UnitZ, t.Forward);
        Near(Vector3.UnitY, t.Up);
        // The target lies 10 units along -x, which is a yaw of -90 and reads back as 270. The
        // angle is put into a vector to reuse Near, with a wider tolerance as it is in degrees.
        t.LookAt(new Vector3(-9, 1, 1));
        Near(-Vector3.UnitX, t.Forward);
        Near(new Vector3(0, 0, 270), new Vector3(0, 0, t.EulerAngles.Y), 1e-2f);
    }

    [Fact]
    public void Active_in_hierarchy_follows_the_parents()
    {
        using var host = new HeadlessHost(TestHost.Options());
        var p = new GameObject("p");
        var c = new GameObject("c");
        c.Transform.SetParent(p.Transform);
        p.SetActive(false);
        // ActiveSelf is the object's own flag and is not touched by the parent; only
        // ActiveInHierarchy takes the parent into account.
        Assert.True(c.ActiveSelf);
        Assert.False(c.ActiveInHierarchy);
        Assert.Null(GameObject.Find("c"));
        // The search starts at p itself, which has a Transform, so null shows that an inactive
        // object is skipped even as the starting point.
        Assert.Null(p.GetComponentInChildren<Transform>());
        Assert.NotNull(p.GetComponentInChildren<Transform>(includeInactive: true));
        p.SetActive(true);
        Assert.True(c.ActiveInHierarchy);
    }

    [Fact]
    public void World_pose_read_in_one_call_is_the_properties_bit_for_bit_and_follows_a_changed_ancestor()
    {
        using var host = new HeadlessHost(TestHost.Options());
        // Three levels, so a change to the root has to reach the leaf through a middle object that
        // was not itself touched.
        var root = new GameObject("root").Transform;
        var mid = new GameObject("mid").Transform;
        var leaf = new GameObject("leaf").Transform;
        mid.SetParent(root, false);
        leaf.SetParent(mid, false);
        root.LocalScale = new Vector3(1.5f, 0.5f, 2f);
        mid.LocalEulerAngles = new Vector3(10, 33, -7);
        mid.LocalPosition = new Vector3(0.3f, 1.1f, -2f);
        leaf.LocalPosition = new Vector3(0.7f, 0f, 0.25f);
        leaf.LocalEulerAngles = new Vector3(0, -50, 15);

        // Each round moves the root first, so the leaf is stale when the single read comes first.
        foreach (var (pos, euler) in new[] { (Vector3.Zero, Vector3.Zero), (new Vector3(4, -1, 9), new Vector3(0, 120, 5)), (new Vector3(-3, 2, 0.5f), new Vector3(-40, 0, 80)) })
        {
            root.LocalPosition = pos;
            root.LocalEulerAngles = euler;
            // Must come before any property of the leaf is read in this round, as such a read
            // could refresh the pose and hide a call that returns old values.
            int version = leaf.ReadWorldPose(out var p, out var r, out var s);
            Assert.Equal(leaf.Version, version);
            Assert.Equal(leaf.Position, p);
            Assert.Equal(leaf.LocalToWorldMatrix.Translation, p);
            Assert.Equal(leaf.Rotation, r);
            Assert.Equal(leaf.LossyScale, s);
            // Reaches the same point by another calculation, from the middle object, so only
            // closeness can be asked for and not equal bits.
            Near(mid.TransformPoint(leaf.LocalPosition), p);
        }
    }
}
