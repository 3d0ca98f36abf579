using System.Numerics;

namespace Fletch.Engine;

/// <summary>
/// Triangle geometry: positions, normals, optional vertex colours and uvs, and an index list of
/// triangles. A triangle (a, b, c) faces the side that Vector3.Cross(b - a, c - a) points to (its
/// outside); the renderer culls the other side.
/// <para>
/// The arrays belong to the mesh: assigning one (or calling <see cref="MarkChanged"/> after
/// editing one in place) bumps <see cref="Version"/>, so that a renderer knows to upload it
/// again. Built-in meshes are shared by every object that uses them; change a copy from
/// <see cref="MeshFilter.Mesh"/> instead.
/// </para>
/// </summary>
public sealed class Mesh : Asset
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Color[]? _colors;
    private Vector2[]? _uvs;
    private int[] _indices = [];

    public Mesh() { }

    public Mesh(string name) => Name = name;

    /// <summary>Bumped whenever the geometry or colours change.</summary>
    public int Version { get; private set; }

    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value ?? []; MarkChanged(); }
    }

    public Vector3[] Normals
    {
        get => _normals;
        set { _normals = value ?? []; MarkChanged(); }
    }

    /// <summary>One colour per vertex, multiplied with the material colour; null draws white.</summary>
    public Color[]? Colors
    {
        get => _colors;
        set { _colors = value; MarkChanged(); }
    }

    public Vector2[]? Uvs
    {
        get => _uvs;
        set { _uvs = value; MarkChanged(); }
    }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Indices
    {
        get => _indices;
        set { _indices = value ?? []; MarkChanged(); }
    }

    public int VertexCount => _vertices.Length;

    public int TriangleCount => _indices.Length / 3;

    /// <summary>Local bounds (centre, size), refreshed by <see cref="RecalculateBounds"/>.</summary>
    public Vector3 BoundsCenter { get; private set; }

    public Vector3 BoundsSize { get; private set; }

    /// <summary>Call after editing one of the arrays in place.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Sets every vertex to one colour (the vertex-colour painter's job).</summary>
    public void SetColor(Color color)
    {
        var c = new Color[_vertices.Length];
        Array.Fill(c, color);
        Colors = c;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            BoundsCenter = BoundsSize = Vector3.Zero;
            return;
        }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        BoundsCenter = (min + max) * 0.5f;
        BoundsSize = max - min;
    }

    /// <summary>Smooth normals: the area-weighted mean of the faces around each vertex.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int i = 0; i + 2 < _indices.Length; i += 3)
        {
            int a = _indices[i], b = _indices[i + 1], c = _indices[i + 2];
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }

    /// <summary>A deep copy that is no asset of any path: what an object's own mesh is.</summary>
    public Mesh Clone()
    {
        var m = new Mesh(Name + " (Instance)")
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _colors = (Color[]?)_colors?.Clone(),
            _uvs = (Vector2[]?)_uvs?.Clone(),
            _indices = (int[])_indices.Clone(),
            BoundsCenter = BoundsCenter,
            BoundsSize = BoundsSize,
        };
        m.Version = 1;
        return m;
    }
}
