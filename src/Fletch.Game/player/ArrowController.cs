using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// The flying arrow the player steers. The flight flag <see cref="_Move"/> is set at the release
/// and cleared at the finish line and at game over.
/// </summary>
public class ArrowController : Behaviour
{
    public float _Speed;
    public float _DistPerFrame = 0.5f;
    public float _TurnSpeed = 10f;
    public float _TurnSens = 1f;
    public float _UpSens = 1f;
    public bool _MaxHeightReached;
    public float _MaxHeight = 10f;
    public ArcherController? _ArcherController;
    public GameObject? _Trail;
#pragma warning disable CS0169, CS0414 // flight state of the steering
    private Vector3 _StartingRot;
    private Vector3 _StartingPos;
#pragma warning restore CS0169, CS0414
    public bool _TakeInput;
    public bool _Move;
    public bool _TutorialComplete;
    public bool _Collided;
#pragma warning disable CS0169, CS0414 // flight state of the steering
    private bool _Dragging;
    private bool _CollidedWithWall;
    private bool _HitGround;
    private Vector3 _PosAtInput;
    private Vector3 _RotAtInput;
#pragma warning restore CS0169, CS0414
    public Vector3 _StartTouchPos;
    public Vector3 _TargetAngle;
#pragma warning disable CS0169, CS0414 // flight state of the steering
    private Vector3 tempPos;
    private Vector3 tempRot;
    private List<Vector3> _ShortPath = new();
#pragma warning restore CS0169, CS0414
}
