using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// Fills a rectangle of a section with copies of an enemy template at random points, at least
/// 1 unit apart sideways and <see cref="_MinDist"/> apart, optionally of random heights, each with
/// one behaviour drawn from <see cref="_Behaviours"/> and set to start when the arrow comes within
/// 30 units. It spawns when created in play, and at authoring time on request (<see cref="_Spawn"/>).
/// </summary>
[RunInEditMode]
public class SpawnArea : Behaviour
{
    /// <summary>Random points tried for one copy before the area gives up on the rest.</summary>
    public const int MaxDrawsPerCopy = 1000;

    public bool _Spawn;
    public GameObject? _Prefab;
    public float _MinDist = 1f;
    public bool _RandomHeight;
    public int _ModelIndex;
    public int _CanvasIndex = 2;
    public MinMaxInt _HeightRange;
    public List<AIBehaviour> _Behaviours = new();
    public int _EnemyCount = 1;
    public MinMaxFloat _XCoords;
    public MinMaxFloat _ZCoords;
    private List<Vector3> lastUsedPos = new();

    public override void Awake()
    {
        if (Application.IsPlaying) SpawnEnemies();
    }

    public override void Update()
    {
        if (Application.IsPlaying || !_Spawn) return;
        _Spawn = false;
        SpawnEnemies();
    }

    /// <summary>
    /// Spawns <see cref="_EnemyCount"/> copies. An area too small for that many copies 1 unit apart
    /// sideways would draw for ever: after <see cref="MaxDrawsPerCopy"/> rejected points for one copy
    /// the area stops, keeps the copies placed so far and logs how many that is.
    /// </summary>
    public void SpawnEnemies()
    {
        if (_EnemyCount <= 0 || !_Prefab) return;
        var a = Transform.Position;
        var r = Transform.Right;
        var f = Transform.Forward;
        for (int n = 0; n < _EnemyCount; n++)
        {
            Vector3 p = default;
            float z = 0f;
            bool found = false;
            for (int draw = 0; draw < MaxDrawsPerCopy; draw++)
            {
                z = _ZCoords.random;
                float x = _XCoords.random;
                // Only the x part of the right axis and the z part of the forward axis count,
                // and the copies stand on the ground plane.
                p = new Vector3(a.X + x * r.X, 0f, a.Z + z * f.Z);
                if (n == 0 || !IsCloseToPreviousEnemies(p)) { found = true; break; }
            }
            if (!found)
            {
                Log.Warning($"SpawnArea '{Name}': placed {n} of {_EnemyCount} enemies; no free spot after {MaxDrawsPerCopy} tries.");
                return;
            }
            lastUsedPos.Add(p);
            SpawnOne(p, z);
        }
    }

    private bool IsCloseToPreviousEnemies(Vector3 p)
    {
        foreach (var used in lastUsedPos)
            if (Vector3.Distance(p, used) < _MinDist || MathF.Abs(p.X - used.X) < 1f) return true;
        return false;
    }

    private void SpawnOne(Vector3 p, float z)
    {
        var copy = Instantiate(_Prefab!, p, Quaternion.Identity);
        copy.SetActive(true);
        copy.Transform.SetParent(Transform, true);

        if (_RandomHeight)
        {
            float h = _HeightRange.random;
            var box = copy.GetComponent<BoxCollider>();
            StickmanSizing.Apply(copy.Transform, _ModelIndex, _CanvasIndex, h,
                box is null ? Vector3.Zero : box.Center, box is null ? Vector3.Zero : box.Size);
            if (copy.GetComponent<StickmanController>() is { } sc) sc._Height = h;
        }

        if (copy.GetComponent<EnemyAI>() is not { } ai || _Behaviours.Count == 0) return;
        var b = _Behaviours[Rand.Range(0, _Behaviours.Count)];
        ai._Behaviours = new List<AIBehaviour> { b };
        ai._MinDistToActivate = 30f;
        ai._ActivateOnProximity = true;
        if (b == AIBehaviour.TopBottomMovement)
        {
            ai._FrontMovementType = FrontMovement.TopBottom;
            float ahead = _ZCoords.max - z, behind = z - _ZCoords.min;
            float length;
            if (ahead >= behind)
            {
                copy.Transform.EulerAngles = Vector3.Zero;
                length = ahead;
            }
            else
            {
                copy.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
                length = behind;
            }
            ai._WalkZAnimSpeed = 1.2f;
            ai._ZPosOffset = length;
            ai._ZMoveTime = 0.5f * length;
        }
        else
        {
            copy.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        }
        ai.Initialize();
    }
}
