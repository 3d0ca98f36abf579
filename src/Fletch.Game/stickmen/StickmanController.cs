using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// The hub of one stickman (enemy, hostage or commander): its kind, its authored height and the
/// stickmen or boxes it stands on. The last child of its object is its node, which the level
/// descriptors record.
/// </summary>
public class StickmanController : Behaviour
{
    /// <summary>Raised with this stickman when it is knocked down as an enemy.</summary>
    public Action<StickmanController>? _OnStickDropped;
    public bool _OnTopOfEnemy;
    public List<StickmanController> _BottomEnemies = new();
    public bool _OnTopOfBox;
    public List<Transform> _BottomBoxes = new();
    public float _MinBoxDisplacement = 0.3f;
#pragma warning disable CS0169, CS0414 // working state of the box watch and the drop chain
    private List<Vector3> _OriginalBoxPos = new();
    private int _EnemiesDropped;
    private int _BoxesDisplaced;
#pragma warning restore CS0169, CS0414
    public bool _ChangeHeight;
    public float _Height = 1f;
    public int _ModelIndex;
    public int _CanvasIndex = 2;
    public int _IdleVariant;
    public bool _JumpOnArrow;
    public bool _WalkOnStart = true;
    public bool _ZombieWalkOnStart;
    public StickType _Type = StickType.Enemy;
    public bool _IsDead;
}
