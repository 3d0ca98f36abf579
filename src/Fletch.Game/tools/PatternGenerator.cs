using System.Collections;
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// Authoring aid: raising <see cref="_CreatePattern"/> while the game is not running fills the
/// level with copies of <see cref="_ObjPrefab"/>, either in a grid of floors (y), rows (x) and
/// columns (z) spaced by the template's collider size plus the gaps, or at every vertex of
/// <see cref="_MeshToGenerateFrom"/>, and tints each copy through its vertex-colour painter.
/// </summary>
[RunInEditMode]
public class PatternGenerator : Behaviour
{
    public bool _CreatePattern;
    public Pattern _Pattern = Pattern.Rectangle;
    public Mesh? _MeshToGenerateFrom;
    public bool _RandomizeRotation;
    public Transform? _Parent;
    public GameObject? _ObjPrefab;
    public Color _Color = Color.White;
    public int _ColoumnSize;
    public int _RowSize;
    public int _NumberOfFloors = 1;
    public float _ColoumGap;
    public float _RowGap;
    public float _FloorGap;
    /// <summary>Kept for scene data; the grid is spaced by the measured collider size.</summary>
    public float _ScaleFactor = 100f;
    public float _PrefabLength;
    public float _PrefabWidth;
    public float _PrefabHeight;
    private readonly List<GameObject> _CreatedObjs = new();

    /// <summary>Every copy made so far, in making order.</summary>
    public IReadOnlyList<GameObject> CreatedObjects => _CreatedObjs;

    public override void Update()
    {
        if (!_CreatePattern || Application.IsPlaying) return;
        _CreatePattern = false;
        if (_NumberOfFloors == 0) _NumberOfFloors = 1;
        if (_Pattern == Pattern.Mesh) BuildFromMesh();
        else BuildGrid();
    }

    private void BuildFromMesh()
    {
        if (_MeshToGenerateFrom is null || !_ObjPrefab) return;
        var vertices = _MeshToGenerateFrom.Vertices;
        Log.Info(vertices.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var v in vertices)
        {
            var copy = Instantiate(_ObjPrefab, _Parent);
            // The mesh's own coordinates, no transform applied.
            copy.Transform.Position = v;
            Finish(copy);
        }
    }

    private void BuildGrid()
    {
        if (!_ObjPrefab) return;
        if (!_Parent)
        {
            var holder = new GameObject("Pattern");
            holder.Transform.SetParent(Transform, false);
            _Parent = holder.Transform;
        }
        var size = _ObjPrefab.GetComponent<Collider>() is { } col ? col.Bounds.Size : Vector3.Zero;
        _PrefabWidth = size.X;
        _PrefabHeight = size.Y;
        _PrefabLength = size.Z;

        for (int f = 0; f < _NumberOfFloors; f++)
            for (int r = 0; r < _RowSize; r++)
                for (int c = 0; c < _ColoumnSize; c++)
                {
                    var copy = Instantiate(_ObjPrefab, _Parent);
                    // Floor, row and column numbers go after R, C and F in that order.
                    copy.Name = $"{_ObjPrefab.Name}_R{f + 1}_C{r + 1}_F{c + 1}";
                    copy.Transform.LocalPosition = new Vector3(
                        r * (_RowGap + _PrefabWidth),
                        f * (_FloorGap + _PrefabHeight),
                        c * (_ColoumGap + _PrefabLength));
                    if (_RandomizeRotation)
                    {
                        float x = Rand.Range(0f, 360f), y = Rand.Range(0f, 360f), z = Rand.Range(0f, 360f);
                        copy.Transform.EulerAngles = new Vector3(x, y, z);
                    }
                    Finish(copy);
                }
    }

    private void Finish(GameObject copy)
    {
        copy.SetActive(true);
        StartCoroutine(Tint(copy));
        _CreatedObjs.Add(copy);
    }

    // The painter runs for one frame with the pattern's colour. Its request flag is raised here
    // too, so a copy is tinted whether or not the template had the flag set.
    private IEnumerator Tint(GameObject copy)
    {
        var painter = copy.GetComponent<UpdateVerts_Color>();
        if (painter is null) yield break;
        painter.newColor = _Color;
        painter._UpdateColor = true;
        painter.Enabled = true;
        yield return null;
        if (painter) painter.Enabled = false;
    }
}
