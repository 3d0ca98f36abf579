using System.Numerics;
using Fletch.Desktop.Rendering;
using Raylib_cs;

namespace Fletch.Bench.Render;

/// <summary>
/// The minimal program the renderer is compared with: it draws a captured frame's primitives
/// straight with Raylib, one DrawMesh per mesh in its colour, then the world labels and the
/// screen UI as Raylib rectangles and default-font text at the same places. It shares with the
/// game the uploaded GPU meshes, the view and projection matrices and, by default, the lit shader
/// (so both do the same per-pixel work and the ratio shows what the renderer's own machinery
/// costs: the scene walk, collection, culling and passes). With <c>defaultShader</c> it uses
/// Raylib's default material instead (which samples a texture per pixel, dearer under a software
/// rasterizer than the game's shader).
/// </summary>
internal sealed unsafe class RawRaylibDrawer : IDisposable
{
    private readonly RenderContext _ctx;
    private readonly CapturedFrame _frame;
    private readonly (Raylib_cs.Mesh gpu, Matrix4x4 transposed, Raylib_cs.Color color)[] _items;
    private Material _material;
    private readonly bool _defaultShader;
    private readonly Fletch.Engine.Color[] _colors;

    public RawRaylibDrawer(RenderContext ctx, CapturedFrame frame, bool defaultShader)
    {
        _ctx = ctx;
        _frame = frame;
        _defaultShader = defaultShader;
        _material = Raylib.LoadMaterialDefault();
        var items = new List<(Raylib_cs.Mesh, Matrix4x4, Raylib_cs.Color)>();
        foreach (var (mesh, world, color) in frame.Meshes)
            if (ctx.Meshes.TryGet(mesh, out var gpu)) items.Add((gpu, Matrix4x4.Transpose(world), ToRl(color)));
        _items = items.ToArray();
        _colors = frame.Meshes.Where(m => ctx.Meshes.TryGet(m.mesh, out _)).Select(m => m.color).ToArray();
    }

    private static Raylib_cs.Color ToRl(Fletch.Engine.Color c) =>
        new((byte)(Math.Clamp(c.R, 0f, 1f) * 255f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f), (byte)(Math.Clamp(c.B, 0f, 1f) * 255f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f));

    public void Draw(Raylib_cs.Color clear, float aspect, int screenHeight)
    {
        Raylib.ClearBackground(clear);
        RlBridge.Begin3D(_ctx.Camera, aspect);
        var maps = _material.Maps;
        var lit = _ctx.Lit;
        for (int i = 0; i < _items.Length; i++)
        {
            var (gpu, m, color) = _items[i];
            if (_defaultShader)
            {
                maps[(int)MaterialMapIndex.Albedo].Color = color;
                Raylib.DrawMesh(gpu, _material, m);
            }
            else
            {
                lit.SetColor(_colors[i]);
                Raylib.DrawMesh(gpu, lit.Material, m);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var flipY = Matrix4x4.CreateScale(1f, -1f, 1f);
        foreach (var item in _frame.WorldUi)
        {
            var toWorld = flipY * Matrix4x4.CreateTranslation(0f, 0f, 1f) * item.CanvasToWorld;
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(toWorld));
            DrawUi(item, item.Rect.X, -(item.Rect.Y + item.Rect.Height));
            Rlgl.PopMatrix();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        RlBridge.End3D();
        foreach (var item in _frame.ScreenUi)
            DrawUi(item, item.Rect.X, screenHeight - (item.Rect.Y + item.Rect.Height));
    }

    private static void DrawUi(in Fletch.Engine.UiDrawItem item, float x, float y)
    {
        var color = ToRl(item.Color);
        if (item.Kind == Fletch.Engine.UiItemKind.Text)
        {
            if (!string.IsNullOrEmpty(item.Text)) Raylib.DrawTextEx(Raylib.GetFontDefault(), item.Text, new Vector2(x, y), item.FontSize, 1f, color);
        }
        else Raylib.DrawRectangleRec(new Rectangle(x, y, MathF.Abs(item.Rect.Width), MathF.Abs(item.Rect.Height)), color);
    }

    // Unloading leaves raylib's default shader and texture alone and frees the material's maps.
    public void Dispose() => Raylib.UnloadMaterial(_material);
}
