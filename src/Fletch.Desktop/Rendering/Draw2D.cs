using System.Numerics;
using Raylib_cs;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// Small 2D drawing helpers over rlgl for the UI painters: fans, arcs and thick lines that work
/// both on the screen and in a canvas plane in 3D (raylib's own shapes mostly do too; these fill
/// the gaps, such as ellipses with float centres). Coordinates are raylib's: y down. Culling is
/// off while UI is drawn, so winding does not matter.
/// </summary>
internal static class Draw2D
{
    public static void Tri(Vector2 a, Vector2 b, Vector2 c, Color col)
    {
        Rlgl.CheckRenderBatchLimit(3);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.End();
    }

    /// <summary>Two triangles, a b c and a c d, in one begin/end (the same vertices as two <see cref="Tri"/>s).</summary>
    public static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color col)
    {
        Rlgl.CheckRenderBatchLimit(6);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        QuadVertices(a, b, c, d);
        Rlgl.End();
    }

    private static void QuadVertices(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.Vertex2f(d.X, d.Y);
    }

    /// <summary>An ellipse sector from <paramref name="a0"/> to <paramref name="a1"/> radians (0 = +x, growing clockwise on screen).</summary>
    public static void Fan(Vector2 c, float rx, float ry, float a0, float a1, Color col, int segments = 0)
    {
        if (segments <= 0) segments = Math.Clamp((int)(MathF.Abs(a1 - a0) / MathF.Tau * 40f) + 4, 4, 64);
        float step = (a1 - a0) / segments;
        Rlgl.CheckRenderBatchLimit(segments * 3);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        for (int i = 0; i < segments; i++)
        {
            float t0 = a0 + step * i, t1 = t0 + step;
            Rlgl.Vertex2f(c.X, c.Y);
            Rlgl.Vertex2f(c.X + MathF.Cos(t0) * rx, c.Y + MathF.Sin(t0) * ry);
            Rlgl.Vertex2f(c.X + MathF.Cos(t1) * rx, c.Y + MathF.Sin(t1) * ry);
        }
        Rlgl.End();
    }

    public static void Ellipse(Vector2 c, float rx, float ry, Color col) => Fan(c, rx, ry, 0f, MathF.Tau, col);

    /// <summary>A ring (or an arc of it) between radii <paramref name="r0"/> and <paramref name="r1"/>.</summary>
    public static void Arc(Vector2 c, float r0, float r1, float a0, float a1, Color col, int segments = 0)
    {
        if (segments <= 0) segments = Math.Clamp((int)(MathF.Abs(a1 - a0) / MathF.Tau * 48f) + 4, 4, 96);
        float step = (a1 - a0) / segments;
        Rlgl.CheckRenderBatchLimit(segments * 6);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        for (int i = 0; i < segments; i++)
        {
            float t0 = a0 + step * i, t1 = t0 + step;
            var u0 = new Vector2(MathF.Cos(t0), MathF.Sin(t0));
            var u1 = new Vector2(MathF.Cos(t1), MathF.Sin(t1));
            QuadVertices(c + u0 * r0, c + u0 * r1, c + u1 * r1, c + u1 * r0);
        }
        Rlgl.End();
    }

    public static void Line(Vector2 a, Vector2 b, float thick, Color col)
    {
        var d = b - a;
        if (d.LengthSquared() < 1e-8f) return;
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (thick * 0.5f);
        Quad(a - n, b - n, b + n, a + n, col);
    }

    /// <summary>A thick line with round ends.</summary>
    public static void Capsule(Vector2 a, Vector2 b, float thick, Color col)
    {
        Line(a, b, thick, col);
        Ellipse(a, thick * 0.5f, thick * 0.5f, col);
        Ellipse(b, thick * 0.5f, thick * 0.5f, col);
    }

    public static void Rect(float x, float y, float w, float h, Color col) =>
        Quad(new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h), col);

    /// <summary>A rectangle with corners of radius <paramref name="r"/> (clamped to half the shorter side).</summary>
    public static void RoundRect(float x, float y, float w, float h, float r, Color col)
    {
        r = MathF.Max(0f, MathF.Min(r, MathF.Min(w, h) * 0.5f));
        if (r < 0.5f) { Rect(x, y, w, h, col); return; }
        Rect(x + r, y, w - 2 * r, h, col);
        Rect(x, y + r, r, h - 2 * r, col);
        Rect(x + w - r, y + r, r, h - 2 * r, col);
        Fan(new(x + r, y + r), r, r, MathF.PI, MathF.PI * 1.5f, col);
        Fan(new(x + w - r, y + r), r, r, MathF.PI * 1.5f, MathF.Tau, col);
        Fan(new(x + w - r, y + h - r), r, r, 0f, MathF.PI * 0.5f, col);
        Fan(new(x + r, y + h - r), r, r, MathF.PI * 0.5f, MathF.PI, col);
    }

    /// <summary>The outline of a rounded rectangle, <paramref name="t"/> thick, inside its edge.</summary>
    public static void RoundRectOutline(float x, float y, float w, float h, float r, float t, Color col)
    {
        r = MathF.Max(0f, MathF.Min(r, MathF.Min(w, h) * 0.5f));
        t = MathF.Min(t, MathF.Min(w, h) * 0.5f);
        Rect(x + r, y, w - 2 * r, t, col);
        Rect(x + r, y + h - t, w - 2 * r, t, col);
        Rect(x, y + r, t, h - 2 * r, col);
        Rect(x + w - t, y + r, t, h - 2 * r, col);
        if (r <= 0f) return;
        float inner = MathF.Max(0f, r - t);
        Arc(new(x + r, y + r), inner, r, MathF.PI, MathF.PI * 1.5f, col, 8);
        Arc(new(x + w - r, y + r), inner, r, MathF.PI * 1.5f, MathF.Tau, col, 8);
        Arc(new(x + w - r, y + h - r), inner, r, 0f, MathF.PI * 0.5f, col, 8);
        Arc(new(x + r, y + h - r), inner, r, MathF.PI * 0.5f, MathF.PI, col, 8);
    }

    /// <summary>A filled convex polygon (points in order).</summary>
    public static void Convex(ReadOnlySpan<Vector2> pts, Color col)
    {
        for (int i = 1; i + 1 < pts.Length; i++) Tri(pts[0], pts[i], pts[i + 1], col);
    }
}
