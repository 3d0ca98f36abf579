using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// The volume of the level being played, measured from its colliders once its descriptor is
/// bound: the side walls (walls longer along the course than across it), the top of the lowest
/// ground, and the far end of everything the level holds (the runway's last tile). An arrow that
/// leaves it (below the ground, beyond the walls, past the runway's end) ends the run with game
/// over, so a player is never left flying through empty sky. The camera keeps inside the walls
/// with <see cref="KeepInside"/>.
/// </summary>
public class CourseBounds : Behaviour
{
    public static ref CourseBounds? Instance => ref Singleton.Slot<CourseBounds>();

    /// <summary>How far beyond a wall's outer face or the course's end the arrow may go before the run ends.</summary>
    public float _Margin = 2f;
    /// <summary>How far below the top of the lowest ground the arrow may sink before the run ends.</summary>
    public float _BelowGround = 1.5f;
    /// <summary>How far the camera keeps from a wall's inner face.</summary>
    public float _CameraWallGap = 0.6f;

    private LevelDetailScript? _Measured;
    private readonly List<Bounds> _SideWalls = new(32);
    private float _Centre;
    private float _OuterLeft, _OuterRight;
    private bool _HasGround;
    private float _Floor;
    private float _End;

    public override void Awake() => Singleton.Claim(ref Instance, this);

    /// <summary>Whether a point lies in the course's volume (with the margins).</summary>
    public bool Contains(Vector3 p)
    {
        if (!Measure()) return true;
        if (_SideWalls.Count > 0 && (p.X < _OuterLeft - _Margin || p.X > _OuterRight + _Margin)) return false;
        if (_HasGround && p.Y < _Floor - _BelowGround) return false;
        return p.Z <= _End + _Margin;
    }

    /// <summary>
    /// A camera position moved across, if needed, to keep <see cref="_CameraWallGap"/> inside the
    /// inner faces of the side walls beside it (those whose length covers its z).
    /// </summary>
    public Vector3 KeepInside(Vector3 p)
    {
        if (!Measure()) return p;
        float left = float.NegativeInfinity, right = float.PositiveInfinity;
        foreach (var b in _SideWalls)
        {
            if (p.Z < b.Min.Z - _CameraWallGap || p.Z > b.Max.Z + _CameraWallGap) continue;
            if (b.Center.X < _Centre) left = MathF.Max(left, b.Max.X + _CameraWallGap);
            else right = MathF.Min(right, b.Min.X - _CameraWallGap);
        }
        if (left > right) return p with { X = (left + right) / 2f };
        return p with { X = Math.Clamp(p.X, left, right) };
    }

    // After the arrow has moved for this frame.
    public override void LateUpdate()
    {
        var game = GameManager.Instance;
        if (!game || game._GameOver || game._LevelCompleted) return;
        var arrow = game._ArrowController;
        if (!arrow || !arrow._Move && !game._FinishLineReached) return;
        if (Contains(arrow.Transform.Position)) return;
        Log.Info("Left the course");
        game.OnGameOver();
    }

    /// <summary>Measures the bound level once; false while no level is bound.</summary>
    private bool Measure()
    {
        var level = GameManager.Instance ? GameManager.Instance._CurrentLevelScript : null;
        if (!level) return false;
        if (level == _Measured) return true;
        _Measured = level;
        _SideWalls.Clear();
        _HasGround = false;
        _OuterLeft = _Floor = float.PositiveInfinity;
        _OuterRight = _End = float.NegativeInfinity;
        _Centre = level.Transform.Position.X;
        if (level.GameObject.ActiveInHierarchy) Take(level.Transform);
        // Walls on one side only bound nothing across.
        if (_OuterLeft == float.PositiveInfinity || _OuterRight == float.NegativeInfinity) _SideWalls.Clear();
        if (_End == float.NegativeInfinity) _End = float.PositiveInfinity;
        return true;
    }

    /// <summary>Takes in the colliders of the active objects from <paramref name="t"/> down, walking
    /// the tree rather than listing it.</summary>
    private void Take(Transform t)
    {
        var components = t.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider c || c.IsDestroyed) continue;
            var b = c.Bounds;
            _End = MathF.Max(_End, b.Max.Z);
            if (c.GameObject.CompareTag("Ground"))
            {
                _HasGround = true;
                _Floor = MathF.Min(_Floor, b.Max.Y);
            }
            else if (c.GameObject.CompareTag("Walls") && b.Size.Z > b.Size.X)
            {
                _SideWalls.Add(b);
                if (b.Center.X < _Centre) _OuterLeft = MathF.Min(_OuterLeft, b.Min.X);
                else _OuterRight = MathF.Max(_OuterRight, b.Max.X);
            }
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.ActiveSelf) Take(child);
        }
    }
}
