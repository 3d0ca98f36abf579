using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// The flying arrow the player steers. It flies along its own forward axis at <see cref="_Speed"/>
/// and blends toward <see cref="_TargetAngle"/>, which a drag sets; the ceiling and the ground
/// limit it. The launch curve, the touch handling, the contacts and fever mode live in the other
/// parts of this class (ArrowController.*.cs). The flight flag <see cref="_Move"/> is set at the
/// release and cleared at the finish line and at game over.
/// </summary>
public partial class ArrowController : Behaviour
{
    // ---- flight and steering ----
    public float _Speed;
    public float _DistPerFrame = 0.5f;
    public float _TurnSpeed = 10f;
    public float _TurnSens = 1f;
    public float _UpSens = 1f;
    public bool _MaxHeightReached;
    public float _MaxHeight = 10f;
    public ArcherController? _ArcherController;
    public GameObject? _Trail;
    private Vector3 _StartingRot;
    private Vector3 _StartingPos;
    public bool _TakeInput;
    public bool _Move;
    public bool _TutorialComplete;
    public bool _Collided;
    private bool _Dragging;
    private bool _CollidedWithWall;
    private bool _HitGround;
    private Vector3 _PosAtInput;
    private Vector3 _RotAtInput;
    public Vector3 _StartTouchPos;
    public Vector3 _TargetAngle;
    private Vector3 tempPos;
    private Vector3 tempRot;
    private List<Vector3> _ShortPath = new();

    // ---- contacts and enemies in range ----
    public Transform? _PowPrefab;
    public Vector3 _PowPosOffset;
    public GameObject? _GameOverParticles;
    public float _MinZDistBWEnemies = 2f;
    public List<ListClass> _EnemiesInRange = new();
    private readonly List<Transform> _CollidedEnemies = new();
    // Scene data for the enemy box cast; the arrow's code does not cast it.
    public LayerMask _EnemyLayer;
    [NonSerializedField] public RaycastHit[] _Hits = new RaycastHit[16];
    public MinMaxFloat _MinMaxBoxcastDist;
#pragma warning disable CS0169, CS0649 // the box cast's ray and centre; nothing reads them
    private Ray _BoxRay;
    private Vector3 centerPos;
#pragma warning restore CS0169, CS0649

    // ---- fever mode and speed-up ----
    public float _MaxSpeedMultiplier = 2f;
    public float _CurrentSpeedMultiplier = 1f;
    public float _SpeedMultiplierIncrement = 0.4f;
    public GameObject? _FeverModeProgressPanel;
    public bool _FeverModeActive;
    public Image? _FeverModeFillImg;
    public float _FillPerHit = 0.2f;
    public float _FillDecayRate = 0.2f;

    /// <summary>A steering touch is held (read by tests and the HUD; written only by the touch handlers).</summary>
    public bool IsDragging => _Dragging;

    /// <summary>The arrow overlaps the ground.</summary>
    public bool IsOnGround => _HitGround;

    /// <summary>Every enemy hit so far, in hit order; it never shrinks within a level.</summary>
    public IReadOnlyList<Transform> CollidedEnemies => _CollidedEnemies;

    // The touch handlers, made once: each enable and disable subscribes these same ones.
    private TouchManager.TouchEvent? _down, _drag, _up;

    public override void OnEnable()
    {
        TouchManager.OnTouchDown += _down ??= OnTouchDown;
        TouchManager.OnTouchDrag += _drag ??= OnTouchDrag;
        TouchManager.OnTouchUp += _up ??= OnTouchUp;
    }

    public override void OnDisable()
    {
        TouchManager.OnTouchDown -= _down;
        TouchManager.OnTouchDrag -= _drag;
        TouchManager.OnTouchUp -= _up;
    }

    /// <summary>Hit effects made at load: hits within one effect's life of each other.</summary>
    public const int ReservedPows = 12;

    public override void Start()
    {
        if (_PowPrefab) TemplatePool.Reserve(_PowPrefab!.GameObject, ReservedPows);
        _StartingPos = Transform.LocalPosition;
        _StartingRot = Transform.LocalEulerAngles;
    }

    /// <summary>The flight step: the ceiling rule, then forward motion and the turn toward the target angles.</summary>
    public override void Update()
    {
        var t = Transform;
        tempPos = t.Position;
        if (tempPos.Y >= _MaxHeight && !FinishLineReached)
        {
            if (_Dragging)
            {
                // The next drag event holds the height and forbids climbing.
                _MaxHeightReached = true;
            }
            else
            {
                t.Position = tempPos with { Y = _MaxHeight - 0.1f };
                tempRot = t.EulerAngles;
                tempRot = new Vector3(0f, tempRot.Y, tempRot.Z);
                t.EulerAngles = tempRot;
                _TargetAngle = tempRot;
            }
        }
        else
        {
            _MaxHeightReached = false;
        }

        if (!_Move) return;

        float dt = Time.DeltaTime;
        t.Position += t.Forward * (_Speed * dt);
        float blend = Math.Clamp(_TurnSpeed * dt, 0f, 1f);
        t.Rotation = Quaternion.Lerp(t.Rotation, EulerMath.FromEuler(_TargetAngle), blend);
    }

    /// <summary>Back to the pose of the first frame; the collision flag is cleared.</summary>
    public void SetNewPos()
    {
        Transform.LocalPosition = _StartingPos;
        Transform.LocalEulerAngles = _StartingRot;
        _Collided = false;
    }

    /// <summary>Clears the collision flag before the next section.</summary>
    public void ResetValuesForNextSection() => _Collided = false;

    /// <summary>The game controller, or null when the scene has none (or it was destroyed).</summary>
    private static GameManager? Game => GameManager.Instance ? GameManager.Instance : null;

    private static bool FinishLineReached => Game?._FinishLineReached ?? false;

    private static bool LevelCompleted => Game?._LevelCompleted ?? false;

    private static bool GameOverFlag => Game?._GameOver ?? false;
}
