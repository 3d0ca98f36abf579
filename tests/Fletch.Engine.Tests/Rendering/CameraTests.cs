/*
 * Checks the camera's projection to the screen, its inverse, and the choice of Camera.Main. The
 * projection tests set Input.ScreenSize to 540 by 960 pixels, which puts the centre at (270, 480),
 * and build a posed camera through MakeCamera. Screen y grows upward and the returned Z is the
 * depth in front of the camera. Input.ScreenSize is static, so each instance remembers the old
 * value and Dispose restores it.
 */
using System.Numerics;

namespace Fletch.Engine.Tests.Rendering;

public class CameraTests : IDisposable
{
    private readonly Vector2 _screen = Input.ScreenSize;

    public void Dispose()
    {
        Input.ScreenSize = _screen;
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Load runs the callback before it returns, so cam is set by the time it is handed back. The
    /// camera belongs to the host's scene, so the caller must keep the host alive while using it.
    /// </summary>
    private static Camera MakeCamera(HeadlessHost host, Vector3 position, Vector3 euler)
    {
        Camera cam = null!;
        host.Load("cam", _ =>
        {
            cam = new GameObject("Main Camera").AddComponent<Camera>();
            cam.Transform.Position = position;
            cam.Transform.EulerAngles = euler;
        });
        return cam;
    }

    [Fact]
    public void Looking_along_plus_z_minus_x_is_on_the_left_and_plus_y_is_up()
    {
        using var host = new HeadlessHost(TestHost.Options());
        Input.ScreenSize = new Vector2(540, 960);
        var cam = MakeCamera(host, Vector3.Zero, Vector3.Zero);

        var left = cam.WorldToScreenPoint(new Vector3(-5, 0, 20));
        var right = cam.WorldToScreenPoint(new Vector3(5, 0, 20));
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 20));
        var up = cam.WorldToScreenPoint(new Vector3(0, 3, 20));

        Assert.True(left.X < 270 && right.X > 270, $"left {left.X}, right {right.X}");
        Assert.Equal(270f, centre.X, 3);
        Assert.Equal(480f, centre.Y, 3);
        Assert.Equal(20f, centre.Z, 3);
        Assert.True(up.Y > 480f);
        // Points at -5 and +5 must lie equally far from the centre, which catches a skewed or
        // shifted projection that the left and right test would let through.
        Assert.Equal(270f - left.X, right.X - 270f, 3);
        // 60° vertical view: at distance 20 the half height is 20·tan 30° = 11.547 units over 480 pixels.
        Assert.Equal(480f + 3f / 11.547005f * 480f, up.Y, 2);
        // A point behind the camera is reported by a negative Z, so callers must check the sign
        // before they trust X and Y.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0f, "behind the camera");
    }

    [Fact]
    public void A_camera_turned_right_sees_minus_z_on_its_right()
    {
        using var host = new HeadlessHost(TestHost.Options());
        Input.ScreenSize = new Vector2(540, 960);
        var cam = MakeCamera(host, Vector3.Zero, new Vector3(0, 90, 0)); // yaw +90 faces +x
        // Facing +x, this point is 20 units ahead and 5 units towards -z, which is now the
        // right-hand side.
        var p = cam.WorldToScreenPoint(new Vector3(20, 0, -5));
        Assert.True(p.X > 270f && p.Z > 0f, p.ToString());
    }

    [Theory]
    [InlineData(270f, 480f)]
    [InlineData(10f, 900f)]
    [InlineData(530f, 20f)]
    public void A_screen_ray_passes_back_through_the_projected_point(float x, float y)
    {
        using var host = new HeadlessHost(TestHost.Options());
        Input.ScreenSize = new Vector2(540, 960);
        // The camera is moved, pitched and turned together, so a wrong order of rotation and
        // translation cannot cancel out as it might at the origin.
        var cam = MakeCamera(host, new Vector3(1, 5, -8), new Vector3(20, 10, 0));
        var ray = cam.ScreenPointToRay(new Vector2(x, y));
        var world = ray.GetPoint(12f);
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        // ScreenToWorldPoint expects the depth that WorldToScreenPoint returns in Z, so back.Z is
        // passed and not the distance of 12 along the ray.
        var viaPoint = cam.ScreenToWorldPoint(new Vector3(x, y, back.Z));
        Assert.True(Vector3.Distance(world, viaPoint) < 1e-3f);
    }

    [Fact]
    public void Main_is_the_enabled_camera_tagged_main_else_the_first()
    {
        using var host = new HeadlessHost(TestHost.Options());
        Camera a = null!, b = null!;
        host.Load("cams", _ =>
        {
            a = new GameObject("ui cam").AddComponent<Camera>();
            b = new GameObject("main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        });
        // The tagged camera is made second, so getting it shows that the tag beats creation order.
        Assert.Same(b, Camera.Main);
        b.Enabled = false;
        Assert.Same(a, Camera.Main);
        // The tagged camera is still disabled, so hiding the object of the other one leaves no
        // candidate and Main is null.
        a.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
    }
}
