using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// Paints every vertex of this object's own copy of its mesh with <see cref="newColor"/> when
/// <see cref="_UpdateColor"/> is raised (at authoring time or in play).
/// </summary>
/// <remarks>
/// Scene files keep meshes by asset path, not painted copies, so a painted object remembers that
/// it was painted (<c>_Painted</c>) and paints its copy again whenever it is created: a tinted
/// object looks the same after its level is saved and loaded. The copy keeps the path of the mesh
/// it was made from, which is what a save writes.
/// </remarks>
[RunInEditMode]
public class UpdateVerts_Color : Behaviour
{
    public bool _UpdateColor;
    public Color newColor = new(0.5f, 0.5f, 0.5f, 1f);
    [SerializeField] private bool _Painted;

    /// <summary>True once the mesh has been painted (and so is painted again on every creation).</summary>
    public bool Painted => _Painted;

    public override void Awake()
    {
        if (_Painted) Paint();
    }

    public override void Update()
    {
        if (!_UpdateColor) return;
        _UpdateColor = false;
        Paint();
    }

    private void Paint()
    {
        var filter = GetComponent<MeshFilter>();
        if (filter is null) return;
        var source = filter.SharedMesh;
        var mesh = filter.Mesh;
        if (mesh is null) return;
        mesh.AssetPath ??= source?.AssetPath;
        var colors = new Color[mesh.VertexCount];
        Array.Fill(colors, newColor);
        mesh.Colors = colors;
        _Painted = true;
    }
}
