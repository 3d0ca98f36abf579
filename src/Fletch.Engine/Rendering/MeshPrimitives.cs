using System.Numerics;

namespace Fletch.Engine;

/// <summary>
/// Low-poly meshes made by code, registered as the built-in assets "builtin/cube", "builtin/sphere",
/// "builtin/capsule", "builtin/cylinder", "builtin/plane", "builtin/quad", plus "builtin/tube" (an
/// open 8-sided tube from y = 0 to 1 of radius 1, for limbs stretched between joints) and
/// "builtin/disc" (a flat disc of radius 1 facing +y, for blob shadows) and "builtin/cone" (1 wide
/// at its base, y = -0.5, to its point at y = 0.5: arrowheads, spikes, roofs). Sizes follow the usual
/// engine primitives: the cube is 1 on a side, the sphere has diameter 1, the capsule and the
/// cylinder are 1 wide and 2 tall along y, the plane is 10 × 10 on the xz plane facing +y, and the
/// quad is 1 × 1 on the xy plane facing −z (toward a camera that looks along +z).
/// Triangle counts stay small because the desktop renders in software on some machines.
/// </summary>
public static class MeshPrimitives
{
    public const string Cube = "builtin/cube";
    public const string Sphere = "builtin/sphere";
    public const string Capsule = "builtin/capsule";
    public const string Cylinder = "builtin/cylinder";
    public const string Plane = "builtin/plane";
    public const string Quad = "builtin/quad";
    public const string Tube = "builtin/tube";
    public const string Disc = "builtin/disc";
    public const string Cone = "builtin/cone";

    internal static void AddTo(AssetCatalog catalog)
    {
        catalog.AddBuiltIn(Cube, () => CreateCube());
        catalog.AddBuiltIn(Sphere, () => CreateSphere());
        catalog.AddBuiltIn(Capsule, () => CreateCapsule());
        catalog.AddBuiltIn(Cylinder, () => CreateCylinder());
        catalog.AddBuiltIn(Plane, () => CreatePlane());
        catalog.AddBuiltIn(Quad, () => CreateQuad());
        catalog.AddBuiltIn(Tube, () => CreateTube());
        catalog.AddBuiltIn(Disc, () => CreateDisc());
        catalog.AddBuiltIn(Cone, () => CreateCone());
    }

    public static Mesh CreateCube(float size = 1f)
    {
        var b = new Builder();
        float h = size * 0.5f;
        ReadOnlySpan<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            int i0 = b.Add((n - u - v) * h, n, new(0, 0));
            int i1 = b.Add((n + u - v) * h, n, new(1, 0));
            int i2 = b.Add((n + u + v) * h, n, new(1, 1));
            int i3 = b.Add((n - u + v) * h, n, new(0, 1));
            b.Quad(i0, i1, i2, i3);
        }
        return b.Build("Cube");
    }

    public static Mesh CreateSphere(float radius = 0.5f, int slices = 12, int stacks = 8)
    {
        var b = new Builder();
        var rings = new List<(float y, float r, float ny, float nr)>();
        for (int i = 0; i <= stacks; i++)
        {
            float t = MathF.PI * i / stacks;
            rings.Add((MathF.Cos(t) * radius, MathF.Sin(t) * radius, MathF.Cos(t), MathF.Sin(t)));
        }
        Lathe(b, rings, slices);
        return b.Build("Sphere");
    }

    public static Mesh CreateCapsule(float radius = 0.5f, float height = 2f, int slices = 12, int stacks = 8)
    {
        var b = new Builder();
        float half = MathF.Max(0f, height * 0.5f - radius);
        int mid = stacks / 2;
        var rings = new List<(float y, float r, float ny, float nr)>();
        for (int i = 0; i <= stacks; i++)
        {
            float t = MathF.PI * i / stacks;
            float c = MathF.Cos(t), s = MathF.Sin(t);
            if (i <= mid) rings.Add((c * radius + half, s * radius, c, s));
            if (i >= mid) rings.Add((c * radius - half, s * radius, c, s));
        }
        Lathe(b, rings, slices);
        return b.Build("Capsule");
    }

    public static Mesh CreateCylinder(float radius = 0.5f, float height = 2f, int slices = 12)
    {
        var b = new Builder();
        float h = height * 0.5f;
        Lathe(b, [(h, radius, 0f, 1f), (-h, radius, 0f, 1f)], slices);
        Cap(b, h, radius, slices, up: true);
        Cap(b, -h, radius, slices, up: false);
        return b.Build("Cylinder");
    }

    /// <summary>A closed cone along +y: base of <paramref name="radius"/> at −height/2, point at +height/2.</summary>
    public static Mesh CreateCone(float radius = 0.5f, float height = 1f, int slices = 12)
    {
        var b = new Builder();
        float h = height * 0.5f;
        // The side's normal leans up by the slope: (height, radius) across and up, normalised.
        float len = MathF.Sqrt(height * height + radius * radius);
        float nr = height / len, ny = radius / len;
        Lathe(b, [(h, 0f, ny, nr), (-h, radius, ny, nr)], slices);
        Cap(b, -h, radius, slices, up: false);
        return b.Build("Cone");
    }

    public static Mesh CreateTube(int slices = 8)
    {
        var b = new Builder();
        Lathe(b, [(1f, 1f, 0f, 1f), (0f, 1f, 0f, 1f)], slices);
        return b.Build("Tube");
    }

    public static Mesh CreateDisc(int segments = 20)
    {
        var b = new Builder();
        Cap(b, 0f, 1f, segments, up: true);
        return b.Build("Disc");
    }

    public static Mesh CreatePlane(float size = 10f, int cells = 10)
    {
        var b = new Builder();
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                b.Add(new Vector3((x / (float)cells - 0.5f) * size, 0f, (z / (float)cells - 0.5f) * size), Vector3.UnitY, new(x / (float)cells, z / (float)cells));
        int row = cells + 1;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
                b.Quad(z * row + x, z * row + x + 1, (z + 1) * row + x + 1, (z + 1) * row + x);
        return b.Build("Plane");
    }

    public static Mesh CreateQuad()
    {
        var b = new Builder();
        var n = -Vector3.UnitZ;
        b.Quad(b.Add(new(-0.5f, -0.5f, 0), n, new(0, 0)), b.Add(new(0.5f, -0.5f, 0), n, new(1, 0)),
               b.Add(new(0.5f, 0.5f, 0), n, new(1, 1)), b.Add(new(-0.5f, 0.5f, 0), n, new(0, 1)));
        return b.Build("Quad");
    }

    /// <summary>Rings of (y, radius, normal y, normal radial) swept around the y axis.</summary>
    private static void Lathe(Builder b, IReadOnlyList<(float y, float r, float ny, float nr)> rings, int slices)
    {
        int start = b.Count;
        for (int i = 0; i < rings.Count; i++)
        {
            var (y, r, ny, nr) = rings[i];
            for (int j = 0; j <= slices; j++)
            {
                float a = MathF.Tau * j / slices;
                float cx = MathF.Cos(a), cz = MathF.Sin(a);
                b.Add(new Vector3(cx * r, y, cz * r), Vector3.Normalize(new Vector3(cx * nr, ny, cz * nr)), new(j / (float)slices, 1f - i / (float)(rings.Count - 1)));
            }
        }
        int row = slices + 1;
        for (int i = 0; i + 1 < rings.Count; i++)
            for (int j = 0; j < slices; j++)
            {
                int a = start + i * row + j, c = start + (i + 1) * row + j;
                // Degenerate triangles at the poles are skipped.
                if (rings[i].r > 1e-6f) b.Tri(a, a + 1, c + 1);
                if (rings[i + 1].r > 1e-6f) b.Tri(a, c + 1, c);
            }
    }

    private static void Cap(Builder b, float y, float radius, int slices, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = b.Add(new Vector3(0, y, 0), n, new(0.5f, 0.5f));
        int first = b.Count;
        for (int j = 0; j < slices; j++)
        {
            float a = MathF.Tau * j / slices;
            b.Add(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius), n, new(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
        }
        for (int j = 0; j < slices; j++) b.Tri(centre, first + j, first + (j + 1) % slices);
    }

    /// <summary>Collects vertices and triangles; every triangle is wound to face along its vertices' normals.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _i = new();

        public int Count => _v.Count;

        public int Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            _v.Add(p); _n.Add(n); _uv.Add(uv);
            return _v.Count - 1;
        }

        public void Tri(int a, int b, int c)
        {
            var face = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
            if (Vector3.Dot(face, _n[a] + _n[b] + _n[c]) < 0f) (b, c) = (c, b);
            _i.Add(a); _i.Add(b); _i.Add(c);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Tri(a, b, c);
            Tri(a, c, d);
        }

        public Mesh Build(string name)
        {
            var m = new Mesh(name) { Vertices = _v.ToArray(), Normals = _n.ToArray(), Uvs = _uv.ToArray(), Indices = _i.ToArray() };
            m.RecalculateBounds();
            return m;
        }
    }
}
