using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// The archer at the start of the course: it throws the arrow at the start of a level, hands the
/// camera to the arrow and freezes the game until the player's first touch.
/// </summary>
public class ArcherController : Behaviour
{
    public static ArcherController? Instance;
    public GameObject? _ThrowObj;
    public GameObject? _PathProjection;
    public ArrowController? _ArrowController;
    public GameObject? _DirectionalDots;
    public GameObject? _TutorialPanel;
    public Vector3 _FinalCameraFollowPos;
    public float _ThrowWait;
    public float _SlowTime = 0.2f;
    public MinMaxFloat _XConstraint;
    public List<Transform> _NodesToRescue = new();
    public List<Transform> _NodesToShoot = new();
    public List<Transform> _DirectionalPoints = new();
    public bool _Touching;
    public bool _ArrowReleased;
    public bool _Thrown;
#pragma warning disable CS0169, CS0414 // launch state
    private Vector3 _CurrentPos;
    private bool _PathVisible;
#pragma warning restore CS0169, CS0414
    public Transform? _Target;
#pragma warning disable CS0169, CS0414 // launch state
    private bool coroutineWorking;
#pragma warning restore CS0169, CS0414

    public override void Awake()
    {
        Singleton.Claim(ref Instance, this);
        _DirectionalPoints = new List<Transform>();
        if (_DirectionalDots)
            foreach (var dot in _DirectionalDots!.Transform.Children) _DirectionalPoints.Add(dot);
    }
}
