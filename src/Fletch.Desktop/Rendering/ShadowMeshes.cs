using System.Numerics;
using Fletch.Engine;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// Discs for blob shadows, of radius 1 facing +y. The soft one is dark out to 55 % of its radius
/// and fades to clear at the rim (the alpha rides in the vertex colours, times the shadow's own
/// alpha), so a shadow reads as a soft contact patch rather than a black coin; the small one,
/// for shadows a few pixels wide, is a plain 8-sided disc.
/// </summary>
internal static class ShadowMeshes
{
    public const float SolidPart = 0.55f;

    public static Mesh Soft(int segments = 16)
    {
        var v = new List<Vector3> { Vector3.Zero };
        var c = new List<Color> { Color.White };
        for (int ring = 0; ring < 2; ring++)
        {
            float r = ring == 0 ? SolidPart : 1f;
            var col = ring == 0 ? Color.White : new Color(1f, 1f, 1f, 0f);
            for (int j = 0; j < segments; j++)
            {
                float a = MathF.Tau * j / segments;
                v.Add(new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r));
                c.Add(col);
            }
        }
        var idx = new List<int>();
        for (int j = 0; j < segments; j++)
        {
            int i0 = 1 + j, i1 = 1 + (j + 1) % segments;
            int o0 = i0 + segments, o1 = i1 + segments;
            Up(idx, v, 0, i0, i1);
            Up(idx, v, i0, o0, o1);
            Up(idx, v, i0, o1, i1);
        }
        return Build("Soft shadow", v, c, idx);
    }

    public static Mesh Small(int segments = 8)
    {
        var v = new List<Vector3> { Vector3.Zero };
        var c = new List<Color> { Color.White };
        for (int j = 0; j < segments; j++)
        {
            float a = MathF.Tau * j / segments;
            v.Add(new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)));
            c.Add(new Color(1f, 1f, 1f, 0.8f));
        }
        var idx = new List<int>();
        for (int j = 0; j < segments; j++) Up(idx, v, 0, 1 + j, 1 + (j + 1) % segments);
        return Build("Small shadow", v, c, idx);
    }

    // Winds a triangle to face +y, the way the engine's primitives face their normals.
    private static void Up(List<int> idx, List<Vector3> v, int a, int b, int c)
    {
        if (Vector3.Cross(v[b] - v[a], v[c] - v[a]).Y < 0f) (b, c) = (c, b);
        idx.Add(a); idx.Add(b); idx.Add(c);
    }

    private static Mesh Build(string name, List<Vector3> v, List<Color> c, List<int> idx)
    {
        var normals = new Vector3[v.Count];
        Array.Fill(normals, Vector3.UnitY);
        var m = new Mesh(name) { Vertices = v.ToArray(), Normals = normals, Colors = c.ToArray(), Indices = idx.ToArray() };
        m.RecalculateBounds();
        return m;
    }
}
