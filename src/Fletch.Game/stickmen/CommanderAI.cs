using System.Collections;
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// A commander's authored script: idle, run to the arrow, or patrol side to side (x) or forward
/// and back (z) between end points computed once from where it starts, turning to fixed world
/// headings at each end. It starts through <see cref="OnSectionActivated"/> and freezes in its idle
/// pose as soon as the archer's throw is released at it.
/// </summary>
[RequireComponent(typeof(StickmanController))]
public class CommanderAI : Behaviour
{
    public List<CommanderBehaviour> _Behaviours = new();
    public float _ZombieWalkAnimSpeed = 1f;
    public float _WalkAnimSpeed = 1f;
    public float _RunAnimSpeed = 1f;
    public MovementAxis _MovementType = MovementAxis.LeftRight;
    public bool _IsGlobal;
    public float _SideWalkPos = 0.5f;
    public float _SideWalkMoveTime = 1f;
    public float _StraightPosOffset = 0.5f;
    public float _StraightMoveTime = 1f;
    /// <summary>Declared; no commander behaviour reads it.</summary>
    public float _WalkSpeed = 0.6f;
    public float _RunningSpeed = 1.4f;
    /// <summary>Declared; no commander behaviour reads it (the run goes to the arrow).</summary>
    public Transform? _Target;
    public float _DistanceFromTarget = 1f;
#pragma warning disable CS0169, CS0414, CS0649 // declared; no operation reads it
    private int currentAIBehaviour;
#pragma warning restore CS0169, CS0414, CS0649
    private bool _Activated;
    private float _TopZ;
    private float _BottomZ;
    private float _LeftX;
    private float _RightX;
    private StickmanController? _Controller;
    private WaitForSeconds? _SideMoveWait;
    private WaitForSeconds? _TopMoveWait;

    private static readonly WaitForSeconds Turn = new(0.3f);
    private static readonly Vector3 FaceRight = new(0f, 90f, 0f);
    private static readonly Vector3 FaceLeft = new(0f, 270f, 0f);
    private static readonly Vector3 FaceAhead = Vector3.Zero;
    private static readonly Vector3 FaceBack = new(0f, 180f, 0f);

    public override void Awake()
    {
        _SideMoveWait = new WaitForSeconds(_SideWalkMoveTime);
        _TopMoveWait = new WaitForSeconds(_StraightMoveTime);
        _Controller = GetComponent<StickmanController>();
        GetPosOffsets();
    }

    /// <summary>The patrol's end points; the commander starts at the end opposite to its first walk.</summary>
    private void GetPosOffsets()
    {
        var p = _IsGlobal ? Transform.Position : Transform.LocalPosition;
        switch (_MovementType)
        {
            case MovementAxis.LeftRight: _LeftX = p.X - _SideWalkPos; _RightX = p.X; break;
            case MovementAxis.RightLeft: _LeftX = p.X; _RightX = p.X + _SideWalkPos; break;
            case MovementAxis.TopBottom: _TopZ = p.Z + _StraightPosOffset; _BottomZ = p.Z; break;
            case MovementAxis.BottomTop: _TopZ = p.Z; _BottomZ = p.Z - _StraightPosOffset; break;
                // Square has no pattern of its own: it sets no end points.
        }
    }

    public override void Update()
    {
        var archer = ArcherController.Instance;
        if (archer && !archer._Touching && archer._Thrown && archer._Target == Transform) KillAllAnimation();
    }

    /// <summary>Starts the behaviour list; the level's scene data binds it to an event.</summary>
    public void OnSectionActivated()
    {
        _Activated = true;
        StartCoroutine(ComplyAllBehaviours());
    }

    /// <summary>Freezes the commander where it stands, idling. Does nothing unless the list was started.</summary>
    public void KillAllAnimation()
    {
        if (!_Activated) return;
        _Activated = false;
        StopAllCoroutines();
        Transform.KillTweens();
        _Controller?.PlayAnim(AnimationManager.Names._IdleParam);
    }

    private static Transform? Arrow()
    {
        var archer = ArcherController.Instance;
        return archer && archer._ArrowController ? archer._ArrowController.Transform : null;
    }

    private IEnumerator ComplyAllBehaviours()
    {
        foreach (var b in _Behaviours)
        {
            switch (b)
            {
                case CommanderBehaviour.Idle:
                    _Controller?.PlayAnim(AnimationManager.Names._IdleParam);
                    yield return null;
                    break;
                case CommanderBehaviour.MoveToTarget:
                    yield return MoveToTarget();
                    break;
                case CommanderBehaviour.SideWalk:
                    yield return SideWalkEnum();
                    break;
                case CommanderBehaviour.StraightWalk:
                    yield return StraightWalkEnum();
                    break;
                case CommanderBehaviour.StabTarget:
                    yield return StabTarget();
                    break;
            }
        }
    }

    private IEnumerator MoveToTarget()
    {
        var names = AnimationManager.Names;
        _Controller?.PlayAnim(names._WalkSpeedParam, _RunAnimSpeed);
        while (true)
        {
            _Controller?.PlayAnim(names._WalkParam, true);
            var arrow = Arrow();
            if (arrow is null || Vector3.Distance(arrow.Position, Transform.Position) <= _DistanceFromTarget)
            {
                _Controller?.PlayAnim(names._WalkParam, false);
                _Controller?.PlayAnim(names._IdleParam);
                yield break;
            }
            HelperScript.LookAtObject(Transform, arrow);
            Transform.Position += Transform.Forward * (_RunningSpeed * Time.DeltaTime);
            yield return null;
        }
    }

    /// <summary>Side to side along x, for ever; the walk pose must already be playing.</summary>
    private IEnumerator SideWalkEnum()
    {
        var names = AnimationManager.Names;
        while (true)
        {
            Transform.KillTweens();
            _Controller?.PlayAnim(names._WalkSpeedParam, _WalkAnimSpeed);
            _Controller?.PlayAnim(names._ZombieWalkSpeedParam, _ZombieWalkAnimSpeed);
            bool leftFirst = _MovementType == MovementAxis.LeftRight;
            _paceTurn = Transform.TweenRotation(leftFirst ? FaceLeft : FaceRight, 0.3f, _paceTurn);
            yield return Turn;
            MoveX(leftFirst ? _LeftX : _RightX);
            yield return _SideMoveWait;
            _paceTurn = Transform.TweenRotation(leftFirst ? FaceRight : FaceLeft, 0.3f, _paceTurn);
            yield return Turn;
            MoveX(leftFirst ? _RightX : _LeftX);
            yield return _SideMoveWait;
        }
    }

    /// <summary>Forward and back along z, for ever.</summary>
    private IEnumerator StraightWalkEnum()
    {
        var names = AnimationManager.Names;
        yield return null;
        while (true)
        {
            Transform.KillTweens();
            _Controller?.PlayAnim(names._WalkSpeedParam, _WalkAnimSpeed);
            bool aheadFirst = _MovementType == MovementAxis.TopBottom;
            _paceTurn = Transform.TweenRotation(aheadFirst ? FaceAhead : FaceBack, 0.3f, _paceTurn);
            yield return Turn;
            MoveZ(aheadFirst ? _TopZ : _BottomZ);
            yield return _TopMoveWait;
            _paceTurn = Transform.TweenRotation(aheadFirst ? FaceBack : FaceAhead, 0.3f, _paceTurn);
            yield return Turn;
            MoveZ(aheadFirst ? _BottomZ : _TopZ);
            yield return _TopMoveWait;
        }
    }

    private IEnumerator StabTarget()
    {
        yield return null;
    }

    // The pacing tweens (one turn, one walk at a time), made again in place once finished, so that
    // walking back and forth allocates nothing per leg. Nothing else holds them.
    private Tweener? _paceTurn, _paceMove;

    private void MoveX(float x)
    {
        _paceMove = _IsGlobal ? Transform.TweenPositionX(x, _SideWalkMoveTime, _paceMove) : Transform.TweenLocalPositionX(x, _SideWalkMoveTime, _paceMove);
    }

    private void MoveZ(float z)
    {
        _paceMove = _IsGlobal ? Transform.TweenPositionZ(z, _StraightMoveTime, _paceMove) : Transform.TweenLocalPositionZ(z, _StraightMoveTime, _paceMove);
    }
}
