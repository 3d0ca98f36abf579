using System.Numerics;
using Fletch.Desktop.Rendering;
using Fletch.Engine;

namespace Fletch.Desktop.Tests;

public class ViewFrustumTests
{
    // Camera at the origin looking along +z, 60° vertical, 9:16, near 0.3, far 100.
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]     // straight ahead
    [InlineData(0f, 0f, -5f, 1f, false)]      // behind
    [InlineData(0f, 0f, -0.5f, 1f, true)]     // behind, but the sphere reaches past the near plane
    [InlineData(0f, 0f, 150f, 10f, false)]    // beyond the far plane
    [InlineData(0f, 0f, 105f, 10f, true)]     // straddling the far plane
    [InlineData(4f, 0f, 10f, 0.5f, false)]    // right of the view (half width at 10 is 3.25)
    [InlineData(3.5f, 0f, 10f, 0.5f, true)]   // touching the right edge
    [InlineData(-4f, 0f, 10f, 0.5f, false)]   // left
    [InlineData(0f, 6.5f, 10f, 0.5f, false)]  // above (half height at 10 is 5.77)
    [InlineData(0f, -6f, 10f, 0.5f, true)]    // touching the bottom edge
    public void Spheres_outside_the_view_are_skipped(float x, float y, float z, float r, bool visible)
    {
        var f = new ViewFrustum(new GlCamera(Vector3.Zero, Quaternion.Identity, 60f, 0.3f, 100f), 9f / 16f);
        Assert.Equal(visible, f.SphereVisible(new Vector3(x, y, z), r));
    }

    [Fact]
    public void The_view_follows_the_camera_pose_and_scaled_bounds_grow()
    {
        // Turned to the right (yaw +90): +x is ahead, +z is behind... to the left.
        var f = new ViewFrustum(new GlCamera(new Vector3(0, 1, 0), EulerMath.FromEuler(0f, 90f, 0f), 60f, 0.3f, 100f), 1f);
        Assert.True(f.SphereVisible(new Vector3(10, 1, 0), 0.5f));
        Assert.False(f.SphereVisible(new Vector3(0, 1, 10), 0.5f));
        var (c, r) = ViewFrustum.WorldSphere(new Vector3(0, 0.5f, 0), 1f, Matrix4x4.CreateScale(1f, 4f, 2f) * Matrix4x4.CreateTranslation(3, 0, 0));
        Assert.Equal(new Vector3(3, 2, 0), c);
        Assert.Equal(4f, r, 5);
    }
}
