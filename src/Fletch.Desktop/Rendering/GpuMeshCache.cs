using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using EngineMesh = Fletch.Engine.Mesh;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// The GPU copies of engine meshes, uploaded on first use and again when a mesh's version
/// changes. Keyed weakly by the engine mesh, so a mesh the game dropped frees its GPU copy at the
/// next sweep. raylib indexes with 16 bits; a mesh with more vertices is uploaded unindexed.
/// Engine triangles face the side Cross(b − a, c − a) points to, which is raylib's winding, so
/// they pass unchanged (the mirrored view and front-face culling make it come out right).
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private sealed class Entry
    {
        public Mesh Gpu;
        public int Version;
        public bool Empty;
        public Vector3 Centre;
        public float Radius;
    }

    private readonly ConditionalWeakTable<EngineMesh, Entry> _table = new();
    private readonly List<(WeakReference<EngineMesh> key, Entry entry)> _all = new();
    private int _sweepCounter;

    /// <summary>The GPU mesh for <paramref name="mesh"/>; false when it has no triangles.</summary>
    public bool TryGet(EngineMesh mesh, out Mesh gpu) => TryGet(mesh, out gpu, out _, out _);

    /// <summary>The GPU mesh and the local bounding sphere of its vertices.</summary>
    public bool TryGet(EngineMesh mesh, out Mesh gpu, out Vector3 centre, out float radius)
    {
        if (!_table.TryGetValue(mesh, out var e))
        {
            e = new Entry { Version = int.MinValue };
            _table.Add(mesh, e);
            _all.Add((new WeakReference<EngineMesh>(mesh), e));
        }
        if (e.Version != mesh.Version)
        {
            if (!e.Empty && e.Gpu.VaoId != 0) Raylib.UnloadMesh(e.Gpu);
            e.Empty = !Upload(mesh, out e.Gpu);
            e.Version = mesh.Version;
            Bounds(mesh.Vertices, out e.Centre, out e.Radius);
        }
        gpu = e.Gpu;
        centre = e.Centre;
        radius = e.Radius;
        return !e.Empty;
    }

    /// <summary>Frees GPU copies of meshes that no longer exist; cheap, call once a frame.</summary>
    public void Sweep()
    {
        if (++_sweepCounter < 300) return;
        _sweepCounter = 0;
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            if (_all[i].key.TryGetTarget(out _)) continue;
            var e = _all[i].entry;
            if (!e.Empty && e.Gpu.VaoId != 0) Raylib.UnloadMesh(e.Gpu);
            _all.RemoveAt(i);
        }
    }

    private static void Bounds(Vector3[] v, out Vector3 centre, out float radius)
    {
        centre = Vector3.Zero;
        radius = 0f;
        if (v.Length == 0) return;
        Vector3 min = v[0], max = v[0];
        foreach (var p in v)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        centre = (min + max) * 0.5f;
        float r2 = 0f;
        foreach (var p in v) r2 = MathF.Max(r2, Vector3.DistanceSquared(p, centre));
        radius = MathF.Sqrt(r2);
    }

    private static bool Upload(EngineMesh m, out Mesh gpu)
    {
        gpu = default;
        var v = m.Vertices;
        var idx = m.Indices;
        int tris = idx.Length / 3;
        if (v.Length == 0 || tris == 0) return false;
        for (int i = 0; i < tris * 3; i++)
            if ((uint)idx[i] >= (uint)v.Length) return false; // broken index list: draw nothing rather than crash the driver
        bool indexed = v.Length <= ushort.MaxValue;
        int n = indexed ? v.Length : tris * 3;
        var normals = m.Normals;
        var colors = m.Colors;
        var uvs = m.Uvs;
        gpu.VertexCount = n;
        gpu.TriangleCount = tris;
        gpu.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        gpu.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        gpu.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        if (colors is not null && colors.Length == v.Length) gpu.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        for (int k = 0; k < n; k++)
        {
            int s = indexed ? k : idx[k];
            var p = v[s];
            gpu.Vertices[k * 3] = p.X; gpu.Vertices[k * 3 + 1] = p.Y; gpu.Vertices[k * 3 + 2] = p.Z;
            var nn = s < normals.Length ? normals[s] : Vector3.UnitY;
            gpu.Normals[k * 3] = nn.X; gpu.Normals[k * 3 + 1] = nn.Y; gpu.Normals[k * 3 + 2] = nn.Z;
            var uv = uvs is not null && s < uvs.Length ? uvs[s] : Vector2.Zero;
            gpu.TexCoords[k * 2] = uv.X; gpu.TexCoords[k * 2 + 1] = uv.Y;
            if (gpu.Colors != null)
            {
                var c = RlColor.From(colors![s]);
                gpu.Colors[k * 4] = c.R; gpu.Colors[k * 4 + 1] = c.G; gpu.Colors[k * 4 + 2] = c.B; gpu.Colors[k * 4 + 3] = c.A;
            }
        }
        if (indexed)
        {
            gpu.Indices = (ushort*)Raylib.MemAlloc((uint)(tris * 3 * sizeof(ushort)));
            for (int i = 0; i < tris * 3; i++) gpu.Indices[i] = (ushort)idx[i];
        }
        Raylib.UploadMesh(ref gpu, false);
        return true;
    }

    public void Dispose()
    {
        foreach (var (_, e) in _all)
            if (!e.Empty && e.Gpu.VaoId != 0) Raylib.UnloadMesh(e.Gpu);
        _all.Clear();
        _table.Clear();
    }
}
