/*
 * Checks GlCamera's projection against raylib's own camera functions, and its sides against plain
 * expectations. The engine's world is left-handed and raylib's right-handed, so Mirror negates x
 * on whatever is handed to raylib, after which both must give the same pixels. The raylib calls
 * used here take the size or aspect as arguments, so no window is opened.
 */
using System.Numerics;
using Fletch.Desktop.Rendering;
using Fletch.Engine;
using Raylib_cs;

namespace Fletch.Desktop.Tests;

public class GlCameraTests
{
    /// <summary>
    /// Width and height differ so that swapping them, or inverting the aspect, changes the results.
    /// </summary>
    private const float W = 540, H = 960;

    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(-50f, 25f, 0f)]
    [InlineData(170f, -10f, 15f)]
    public void World_to_screen_agrees_with_raylib_on_the_mirrored_camera(float yaw, float pitch, float roll)
    {
        // FromEuler takes pitch first, while the rows give yaw first.
        var rot = EulerMath.FromEuler(pitch, yaw, roll);
        var cam = new GlCamera(new Vector3(1f, 3f, -8f), rot, 55f);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var rl = new Camera3D(Mirror(cam.Position), Mirror(cam.Position + fwd), Mirror(up), 55f, CameraProjection.Perspective);
        var points = new List<Vector3>();
        // In the camera's own axes the points lie 3, 6 and 9 ahead and up to 3 to each side, so
        // they stay in front of it at any rotation.
        for (int i = -2; i <= 2; i++)
            for (int j = -1; j <= 1; j++)
                points.Add(cam.Position + fwd * (6f + 3f * j) + Vector3.Transform(new Vector3(i * 1.5f, j, 0f), rot));
        foreach (var p in points)
        {
            // True does not mean on screen: a point 3 ahead and 3 aside is well outside the view,
            // which is only about 0.88 wide to each side at that depth.
            Assert.True(cam.WorldToScreen(p, W, H, out var s));
            var expected = Raylib.GetWorldToScreenEx(Mirror(p), rl, (int)W, (int)H);
            Assert.True(Vector2.Distance(expected, s) < 1e-2f, $"{p}: engine {s}, raylib {expected}");
        }
        // Dividing by a negative depth would still give a believable position, so false is what
        // tells a caller the point is behind.
        Assert.False(cam.WorldToScreen(cam.Position - fwd * 3f, W, H, out _));
    }

    [Fact]
    public void Left_stays_left_and_up_stays_up()
    {
        var cam = new GlCamera(new Vector3(0, 0, -10), Quaternion.Identity);
        Assert.True(cam.WorldToScreen(new Vector3(-5, 0, 0), W, H, out var left));
        Assert.True(cam.WorldToScreen(new Vector3(5, 0, 0), W, H, out var right));
        Assert.True(cam.WorldToScreen(new Vector3(0, 3, 0), W, H, out var top));
        Assert.True(left.X < W / 2 && right.X > W / 2, $"left {left}, right {right}");
        // Screen y grows downwards, so up is the smaller value.
        Assert.True(top.Y < H / 2, $"up {top}");
        // Rotation and translation keep the determinant positive; a negative one shows the flip of
        // handedness.
        Assert.True(cam.ViewGL().GetDeterminant() < 0f, "the GL view of a left-handed world is a mirror");
    }

    [Fact]
    public void The_perspective_is_the_gl_one()
    {
        var cam = new GlCamera(Vector3.Zero, Quaternion.Identity, 60f, 0.5f, 200f);
        // The transpose lines our entries up with raylib's, row by row. GlCamera takes its angle
        // in degrees, MatrixPerspective in radians.
        var ours = Matrix4x4.Transpose(cam.ProjectionGL(W / H));
        var theirs = Raymath.MatrixPerspective(60f * MathF.PI / 180f, W / H, 0.5f, 200f);
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.Equal(theirs[r, c], ours[r, c], 4);
    }
}
