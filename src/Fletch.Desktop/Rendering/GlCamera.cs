using System.Numerics;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// A camera as the renderer needs it: pose in the engine's left-handed world, lens and clip
/// planes. The renderer owns the conversion to OpenGL: the view is the inverse camera pose
/// followed by a z flip into GL eye space (so the view has a negative determinant and the
/// winding on screen flips: 3D passes cull front faces), and the projection is the usual GL
/// perspective with z in [-w, w]. Matrices are row-vector (System.Numerics) order; rlgl gets
/// them transposed.
/// </summary>
public readonly record struct GlCamera(
    Vector3 Position,
    Quaternion Rotation,
    float FieldOfView = 60f,
    float Near = 0.3f,
    float Far = 1000f,
    bool Orthographic = false,
    float OrthographicSize = 5f)
{
    /// <summary>World to GL eye space.</summary>
    public Matrix4x4 ViewGL()
    {
        var world = Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
        Matrix4x4.Invert(world, out var inv);
        return inv * Matrix4x4.CreateScale(1f, 1f, -1f);
    }

    /// <summary>GL eye space to clip space for a viewport of the given aspect (width / height).</summary>
    public Matrix4x4 ProjectionGL(float aspect)
    {
        float n = MathF.Max(Near, 1e-4f), f = MathF.Max(Far, n + 1e-3f);
        if (!(aspect > 0f) || !float.IsFinite(aspect)) aspect = 1f;
        if (Orthographic)
        {
            float top = MathF.Max(OrthographicSize, 1e-4f), right = top * aspect;
            // Column-vector glOrtho, transposed into row-vector order.
            return new Matrix4x4(
                1f / right, 0, 0, 0,
                0, 1f / top, 0, 0,
                0, 0, -2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float fov = Math.Clamp(FieldOfView, 1e-2f, 179f) * MathF.PI / 180f;
        float k = 1f / MathF.Tan(fov * 0.5f);
        return new Matrix4x4(
            k / aspect, 0, 0, 0,
            0, k, 0, 0,
            0, 0, (f + n) / (n - f), -1,
            0, 0, 2f * f * n / (n - f), 0);
    }

    public Matrix4x4 ViewProjection(float aspect) => ViewGL() * ProjectionGL(aspect);

    /// <summary>
    /// Where a world point lands on a screen of <paramref name="width"/> × <paramref name="height"/>
    /// pixels, with y growing downward (raylib's 2D space); false when the point is behind the
    /// camera (clip w ≤ 0).
    /// </summary>
    public bool WorldToScreen(Vector3 world, float width, float height, out Vector2 screen)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection(width / height));
        if (clip.W <= 1e-6f)
        {
            screen = default;
            return false;
        }
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        screen = new Vector2((x + 1f) * 0.5f * width, (1f - y) * 0.5f * height);
        return true;
    }
}
