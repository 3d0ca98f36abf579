using System.Numerics;
using Fletch.Engine;
using Raylib_cs;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// Draws UI items: the screen list after the 3D pass (rectangles in window pixels, y up, turned
/// y down here), and the world list inside the 3D pass, each item in its canvas plane. raylib's
/// 2D drawing puts vertices at z = −1; in a canvas plane that would lift the drawing one canvas
/// unit off it, so it is moved back into the plane and then a hair toward the canvas's front
/// (its −z side), which keeps a label on a floor tile from fighting the tile's depth.
/// </summary>
internal sealed class UiPass(RenderContext ctx)
{
    private const float WorldLift = 0.004f;
    private readonly TextPainter _text = new(ctx.Fonts);

    internal TextPainter Text => _text;

    public void DrawScreen(List<UiDrawItem> items)
    {
        if (items.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        float screenH = ctx.ScreenHeight;
        foreach (var item in items)
        {
            Normalize(item.Rect, out float x, out float yUp, out float w, out float h);
            float y = screenH - (yUp + h);
            DrawItem(item, x, y, w, h, onScreen: true);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void DrawWorld(List<UiDrawItem> items)
    {
        if (items.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var flipY = Matrix4x4.CreateScale(1f, -1f, 1f);
        foreach (var item in items)
        {
            var m = item.CanvasToWorld;
            float zScale = new Vector3(m.M31, m.M32, m.M33).Length();
            float lift = zScale > 1e-6f ? WorldLift / zScale : 0f;
            var toWorld = flipY * Matrix4x4.CreateTranslation(0f, 0f, 1f - lift) * m;
            Normalize(item.Rect, out float x, out float yUp, out float w, out float h);
            // Labels on floor tiles far down the runway, or behind the camera, are skipped whole.
            var a = Vector3.Transform(new Vector3(x, yUp, 0f), m);
            var b = Vector3.Transform(new Vector3(x + w, yUp + h, 0f), m);
            if (!ctx.Frustum.SphereVisible((a + b) * 0.5f, Vector3.Distance(a, b) * 0.5f)) continue;
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(toWorld));
            DrawItem(item, x, -(yUp + h), w, h, onScreen: false);
            Rlgl.PopMatrix();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
    }

    private void DrawItem(in UiDrawItem item, float x, float y, float w, float h, bool onScreen)
    {
        if (item.Kind == UiItemKind.Text) _text.Draw(item, x, y, w, h, onScreen, ctx.PixelScale);
        else ShapePainter.Draw(item, x, y, w, h, onScreen);
    }

    private static void Normalize(Rect r, out float x, out float y, out float w, out float h)
    {
        x = r.Width < 0f ? r.X + r.Width : r.X;
        y = r.Height < 0f ? r.Y + r.Height : r.Y;
        w = MathF.Abs(r.Width);
        h = MathF.Abs(r.Height);
    }
}
