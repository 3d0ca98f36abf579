using System.Numerics;
using Fletch.Desktop.Rendering;
using Fletch.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Fletch.Bench.Render;

/// <summary>
/// The tight floor of the renderer comparison: a captured frame drawn with as few calls as
/// possible and nothing else. The meshes the game drew go in one instanced call per mesh with
/// the game's own instanced lit shader (opaque copies first, the see-through ones such as blob
/// shadows in a second call per mesh, blended without depth writes), the sky in two screen
/// quads, every trail and billboard particle in one immediate-mode batch, the world labels in
/// their planes and the screen UI with Raylib's own shapes (rounded rectangles, ellipses, rings,
/// their outlines) and text in the game's font at the pixel size the game drew, outlines included
/// (eight offset copies under the text, as the game draws them). Everything is prepared up front
/// (the instance matrices, the vertex list), so a frame is only the calls. The 3D half and the
/// screen half can be drawn alone, so the two are timed apart.
/// </summary>
internal sealed unsafe class InstancedRawDrawer
{
    private readonly RenderContext _ctx;
    private readonly CapturedFrame _frame;
    private readonly List<(Raylib_cs.Mesh gpu, Matrix4x4[] instances, bool blended, bool uneven)> _groups = new();
    private readonly (Vector3 position, RlColor color)[] _triangles;
    private readonly Fletch.Engine.Color _clear;

    public int Calls => _groups.Count + 4 + _frame.ScreenUi.Count + _frame.WorldUi.Count;

    public InstancedRawDrawer(RenderContext ctx, CapturedFrame frame, Fletch.Engine.Color clear)
    {
        _ctx = ctx;
        _frame = frame;
        _clear = clear;
        var byMesh = new Dictionary<(Fletch.Engine.Mesh, bool, bool), List<Matrix4x4>>();
        foreach (var (mesh, world, color) in frame.Meshes)
        {
            var key = (mesh, color.A < 0.999f, MeshBatcher.IsUneven(world));
            if (!byMesh.TryGetValue(key, out var list)) byMesh[key] = list = new List<Matrix4x4>();
            list.Add(MeshBatcher.Pack(world, color)); // the game's instance layout: colour in the bottom row
        }
        foreach (var ((mesh, blended, uneven), list) in byMesh.OrderBy(g => g.Key.Item2))
            if (ctx.Meshes.TryGet(mesh, out var gpu)) _groups.Add((gpu, list.ToArray(), blended, uneven));
        _triangles = Triangles(frame, ctx.Camera);
    }

    /// <summary>Trails as camera-facing strips and billboard particles as camera-facing quads, as triangles.</summary>
    private static (Vector3, RlColor)[] Triangles(CapturedFrame f, in GlCamera cam)
    {
        var tris = new List<(Vector3, RlColor)>();
        var right = Vector3.Transform(-Vector3.UnitX, cam.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, cam.Rotation);
        foreach (var r in f.Ribbons)
        {
            for (int k = 0; k + 1 < r.Count; k++)
            {
                var a = f.RibbonPoints[r.Start + k];
                var b = f.RibbonPoints[r.Start + k + 1];
                var side = Vector3.Cross(b.Position - a.Position, a.Position - cam.Position);
                side = side.LengthSquared() < 1e-12f ? right : Vector3.Normalize(side);
                var sa = side * (a.Width * 0.5f);
                var sb = side * (b.Width * 0.5f);
                var ca = Rl(a.Color);
                var cb = Rl(b.Color);
                tris.Add((a.Position - sa, ca)); tris.Add((a.Position + sa, ca)); tris.Add((b.Position + sb, cb));
                tris.Add((a.Position - sa, ca)); tris.Add((b.Position + sb, cb)); tris.Add((b.Position - sb, cb));
            }
        }
        foreach (var batch in f.ParticleBatches)
        {
            if (batch.Mode is not (ParticleRenderMode.Billboard or ParticleRenderMode.Circle)) continue;
            for (int k = 0; k < batch.Count; k++)
            {
                var p = f.Particles[batch.Start + k];
                if (p.Size <= 0f || p.Color.A <= 0f) continue;
                var ax = right * (p.Size * 0.5f);
                var ay = up * (p.Size * 0.5f);
                var c = Rl(p.Color);
                tris.Add((p.Position - ax - ay, c)); tris.Add((p.Position + ax - ay, c)); tris.Add((p.Position + ax + ay, c));
                tris.Add((p.Position - ax - ay, c)); tris.Add((p.Position + ax + ay, c)); tris.Add((p.Position - ax + ay, c));
            }
        }
        return tris.ToArray();
    }

    private static RlColor Rl(Fletch.Engine.Color c) =>
        new((byte)(Math.Clamp(c.R, 0f, 1f) * 255f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f), (byte)(Math.Clamp(c.B, 0f, 1f) * 255f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f));

    /// <summary>When set, the CPU time of the sky, the mesh draws, the effects, the world labels and the screen UI go into these <see cref="RenderPart"/> slots.</summary>
    public long[]? PartTicks { get => _parts.Ticks; set => _parts.Ticks = value; }

    private readonly RenderPartClock _parts = new();

    private void Mark(RenderPart part) => _parts.Mark(part);

    public void Draw(float aspect, int screenWidth, int screenHeight, RenderHalves halves = RenderHalves.Both)
    {
        _parts.Start();
        Raylib.ClearBackground(Rl(_clear.WithAlpha(1f)));
        if ((halves & RenderHalves.Scene3D) != 0) Draw3D(aspect, screenWidth, screenHeight);
        if ((halves & RenderHalves.Screen2D) == 0) return;
        foreach (var item in _frame.ScreenUi)
            DrawScreenUi(item, screenHeight);
        Rlgl.DrawRenderBatchActive();
        Mark(RenderPart.ScreenUi);
    }

    private void Draw3D(float aspect, int screenWidth, int screenHeight)
    {
        var sky = Rl(SkyPainter.Zenith(_clear.WithAlpha(1f)));
        int horizon = (int)(SkyPainter.HorizonY(_ctx.Camera, screenWidth, screenHeight) ?? 0f);
        if (horizon > 0) Raylib.DrawRectangleGradientV(0, 0, screenWidth, Math.Min(horizon, screenHeight), sky, Rl(_clear.WithAlpha(1f)));
        Rlgl.DrawRenderBatchActive();
        Mark(RenderPart.Sky);

        RlBridge.Begin3D(_ctx.Camera, aspect);
        var lit = _ctx.Lit;
        bool blending = false;
        foreach (var (gpu, instances, blended, uneven) in _groups)
        {
            if (blended && !blending)
            {
                Rlgl.DisableDepthMask();
                blending = true;
            }
            fixed (Matrix4x4* p = instances)
                Raylib.DrawMeshInstanced(gpu, uneven ? lit.InstancedMaterial : lit.UniformInstancedMaterial, p, instances.Length);
        }
        Mark(RenderPart.Flush);

        Rlgl.DisableBackfaceCulling();
        if (!blending) Rlgl.DisableDepthMask();
        Rlgl.CheckRenderBatchLimit(_triangles.Length);
        Rlgl.Begin(DrawMode.Triangles);
        foreach (var (v, c) in _triangles)
        {
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Vertex3f(v.X, v.Y, v.Z);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Mark(RenderPart.Effects);

        var flipY = Matrix4x4.CreateScale(1f, -1f, 1f);
        foreach (var item in _frame.WorldUi)
        {
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(flipY * Matrix4x4.CreateTranslation(0f, 0f, 1f) * item.CanvasToWorld));
            DrawUi(item, item.Rect.X, -(item.Rect.Y + item.Rect.Height), _ctx.Fonts.World);
            Rlgl.PopMatrix();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        RlBridge.End3D();
        Mark(RenderPart.WorldUi);
    }

    /// <summary>A screen item with Raylib's shapes and text: the same shape, outline, shadow and text outline the game draws.</summary>
    private void DrawScreenUi(in UiDrawItem item, int screenHeight)
    {
        float w = MathF.Abs(item.Rect.Width), h = MathF.Abs(item.Rect.Height);
        float x = item.Rect.X, y = screenHeight - (item.Rect.Y + h);
        var color = Rl(item.Color);
        if (item.Kind == UiItemKind.Text)
        {
            if (string.IsNullOrEmpty(item.Text)) return;
            var font = _ctx.Fonts.Get(item.FontSize * _ctx.PixelScale);
            if (item.OutlineWidth > 0f && item.OutlineColor.A > 0f)
            {
                var oc = Rl(item.OutlineColor);
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4f;
                    Raylib.DrawTextEx(font, item.Text, new Vector2(x + MathF.Cos(a) * item.OutlineWidth, y + MathF.Sin(a) * item.OutlineWidth), item.FontSize, 0f, oc);
                }
            }
            Raylib.DrawTextEx(font, item.Text, new Vector2(x, y), item.FontSize, 0f, color);
            return;
        }
        if (w <= 0f || h <= 0f) return;
        if (item.ShadowColor.A > 0f && item.ShadowOffset != Vector2.Zero)
            Shape(item, new Rectangle(x + item.ShadowOffset.X, y - item.ShadowOffset.Y, w, h), Rl(item.ShadowColor), outline: false);
        Shape(item, new Rectangle(x, y, w, h), color, outline: true);
    }

    private static void Shape(in UiDrawItem item, Rectangle r, RlColor color, bool outline)
    {
        bool lined = outline && item.OutlineWidth > 0f && item.OutlineColor.A > 0f;
        var oc = Rl(item.OutlineColor);
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        switch (item.Shape)
        {
            case ImageShape.RoundedRectangle:
            {
                float roundness = radius > 0f ? Math.Clamp(item.CornerRadius / radius, 0f, 1f) : 0f;
                Raylib.DrawRectangleRounded(r, roundness, 8, color);
                if (lined) Raylib.DrawRectangleRoundedLinesEx(r, roundness, 8, item.OutlineWidth, oc);
                break;
            }
            case ImageShape.Circle:
                Raylib.DrawEllipse((int)centre.X, (int)centre.Y, r.Width * 0.5f, r.Height * 0.5f, color);
                if (lined) Raylib.DrawRing(centre, MathF.Max(0f, radius - item.OutlineWidth), radius, 0f, 360f, 48, oc);
                break;
            case ImageShape.Ring:
                Raylib.DrawRing(centre, radius * 0.8f, radius, 0f, 360f * (item.FillMethod == FillMethod.None ? 1f : Math.Clamp(item.FillAmount, 0f, 1f)), 48, color);
                break;
            default:
                Raylib.DrawRectangleRec(r, color);
                if (lined) Raylib.DrawRectangleLinesEx(r, item.OutlineWidth, oc);
                break;
        }
    }

    private static void DrawUi(in UiDrawItem item, float x, float y, Font font)
    {
        var color = Rl(item.Color);
        if (item.Kind == UiItemKind.Text)
        {
            if (!string.IsNullOrEmpty(item.Text)) Raylib.DrawTextEx(font, item.Text, new Vector2(x, y), item.FontSize, 0f, color);
        }
        else Raylib.DrawRectangleRec(new Rectangle(x, y, MathF.Abs(item.Rect.Width), MathF.Abs(item.Rect.Height)), color);
    }
}
