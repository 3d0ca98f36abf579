using System.Collections;
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// An enemy's authored script: idle, pace along its facing, walk up to the arrow, throw a
/// projectile or follow its path, one entry after the other once activated (on the first frame,
/// or when the arrow comes within <see cref="_MinDistToActivate"/>). The two walks are gated by
/// <see cref="_ActivateProbability"/>. A hit or a dance removes the component for good.
/// </summary>
[RequireComponent(typeof(StickmanController))]
public class EnemyAI : Behaviour
{
    public int _CanvasIndex = 2;
    public bool _ActivateAtStart;
    public bool _ActivateOnProximity;
    public float _MinDistToActivate = 20f;
    private bool _Activated;
    /// <summary>A walking entry runs when a uniform integer from 0 to 100 inclusive is below this.</summary>
    public int _ActivateProbability = 50;
    public List<AIBehaviour> _Behaviours = new();
    public bool _IsGlobal;
    public float _ThrowHeight = 1.2f;
    public GameObject? _ThrowProjectile;
    public float _ProjectileSpeed;
    public FrontMovement _FrontMovementType = FrontMovement.TopBottom;
    public float _ZPosOffset = 0.5f;
    public float _ZMoveTime = 1f;
    public float _WalkZAnimSpeed = 1f;
    public float _ZombieWalkAnimSpeed = 1f;
    public float _WaitAfterDestination = 1f;
    public float _WalkSpeed = 0.6f;
    /// <summary>Declared; no enemy behaviour reads it.</summary>
    public float _RunningSpeed = 1.4f;
    /// <summary>Declared; no enemy behaviour reads it.</summary>
    public float _RunAnimSpeed = 1f;
    public float _DistanceFromPlayer = 1f;
#pragma warning disable CS0169, CS0414, CS0649 // declared working state that no behaviour reads
    private int currentAIBehaviour;
#pragma warning restore CS0169, CS0414, CS0649
    private Vector3 _TopPos;
    private Vector3 _BottomPos;
#pragma warning disable CS0169, CS0414, CS0649 // declared working state that no behaviour reads
    private float _LeftX;
    private float _RightX;
#pragma warning restore CS0169, CS0414, CS0649
    private StickmanController? _Controller;
#pragma warning disable CS0169, CS0414, CS0649 // declared waits that are never created
    private WaitForSeconds? _SideMoveWait;
    private WaitForSeconds? _SideWalkWait;
#pragma warning restore CS0169, CS0414, CS0649
    private WaitForSeconds? _TopMoveWait;
    private PathFollower? _Path;

    private static readonly WaitForSeconds Turn = new(0.3f);
    private static readonly WaitForSeconds BeforeApproach = new(0.5f);
    // The wait after reaching the arrow, given the current length each time it is yielded.
    private readonly WaitForSeconds _afterApproach = new(1f);

    // The routines' first runs, made at load so that activation in play makes none; each is
    // handed out once (a routine made now runs as one made when it starts), later runs make theirs.
    private IEnumerator? _firstList, _firstWalk, _firstApproach;

    private IEnumerator BehaviourList()
    {
        var routine = _firstList ?? ComplyAllBehaviours();
        _firstList = null;
        return routine;
    }

    private IEnumerator Pacing()
    {
        var routine = _firstWalk ?? WalkTopDown();
        _firstWalk = null;
        return routine;
    }

    private IEnumerator Approach()
    {
        var routine = _firstApproach ?? MoveTowardPlayer();
        _firstApproach = null;
        return routine;
    }

    public override void Awake()
    {
        _firstList = ComplyAllBehaviours();
        if (_Behaviours.Contains(AIBehaviour.TopBottomMovement)) _firstWalk = WalkTopDown();
        if (_Behaviours.Contains(AIBehaviour.WalkTowardPlayer)) _firstApproach = MoveTowardPlayer();
        Initialize();
        // A thrower's projectile is made now, at load, and handed out when it throws.
        if (_ThrowProjectile && _Behaviours.Contains(AIBehaviour.ThrowObject))
            TemplatePool.Reserve(_ThrowProjectile, TemplatePool.For(_ThrowProjectile).IdleCount + 1);
    }

    /// <summary>
    /// Takes the stickman, the path and the pacing wait, and computes the pacing end points from
    /// where the enemy stands and faces now. The spawner calls it again after changing settings.
    /// </summary>
    public void Initialize()
    {
        _Controller = GetComponent<StickmanController>();
        _Path = GetComponent<PathFollower>();
        _TopMoveWait = new WaitForSeconds(_ZMoveTime);
        var p = _IsGlobal ? Transform.Position : Transform.LocalPosition;
        var f = Transform.Forward;
        if (_FrontMovementType == FrontMovement.TopBottom)
        {
            _BottomPos = p;
            _TopPos = p + f * _ZPosOffset;
        }
        else
        {
            _BottomPos = p - f * _ZPosOffset;
            _TopPos = p;
        }
    }

    public override void Start()
    {
        if (_ActivateAtStart)
        {
            _Activated = true;
            StartCoroutine(BehaviourList());
        }
        LockChildCanvas();
    }

    /// <summary>Holds the overhead label at a fixed world orientation however the enemy turns.</summary>
    private void LockChildCanvas()
    {
        if (_CanvasIndex < 0 || _CanvasIndex >= Transform.ChildCount) return;
        var rotLock = Transform.GetChild(_CanvasIndex).GameObject.AddComponent<WorldRotationLock>();
        rotLock._LockX = rotLock._LockY = rotLock._LockZ = true;
    }

    public override void Update()
    {
        if (!_ActivateOnProximity || _Activated) return;
        var arrow = Arrow();
        if (arrow is null) return;
        if (Vector3.Distance(Transform.Position, arrow.Position) < _MinDistToActivate)
        {
            _Activated = true;
            StartCoroutine(BehaviourList());
        }
    }

    /// <summary>Starts the behaviour list (again); no flow of the game calls it, scene data may.</summary>
    public void ActivateBehaviours() => StartCoroutine(BehaviourList());

    /// <summary>The player's arrow, which rests at the archer until launched.</summary>
    private static Transform? Arrow()
    {
        var archer = ArcherController.Instance;
        return archer && archer._ArrowController ? archer._ArrowController.Transform : null;
    }

    private static bool Draw(int probability) => Rand.Range(0, 101) < probability;

    private IEnumerator ComplyAllBehaviours()
    {
        var names = AnimationManager.Names;
        foreach (var b in _Behaviours)
        {
            switch (b)
            {
                case AIBehaviour.Idle:
                    _Controller?.PlayIdleAnim();
                    break;
                case AIBehaviour.TopBottomMovement:
                    if (Draw(_ActivateProbability)) yield return Pacing();
                    break;
                case AIBehaviour.WalkTowardPlayer:
                    if (Draw(_ActivateProbability))
                    {
                        yield return BeforeApproach;
                        yield return Approach();
                    }
                    break;
                case AIBehaviour.ThrowObject:
                    ShootProjectile();
                    break;
                case AIBehaviour.GlidePath:
                    _Controller?.PlayAnim(names._WalkParam, true);
                    _Controller?.PlayAnim(names._WalkSpeedParam, _WalkSpeed);
                    Live(_Path)?.Play();
                    break;
            }
        }
    }

    // The pacing tweens, made again in place once they have finished, so that pacing for a whole
    // level allocates nothing per leg. Nothing else holds them.
    private Tweener? _paceTurn, _paceMove;

    /// <summary>Paces between the two end points for ever: turn, walk a leg, turn back, walk back.</summary>
    private IEnumerator WalkTopDown()
    {
        var names = AnimationManager.Names;
        var r0 = _IsGlobal ? Transform.EulerAngles : Transform.LocalEulerAngles;
        var r1 = r0 + new Vector3(0f, 180f, 0f);
        while (true)
        {
            Transform.KillTweens();
            _Controller?.PlayAnim(names._WalkSpeedParam, _WalkZAnimSpeed);
            _Controller?.PlayAnim(names._ZombieWalkSpeedParam, _ZombieWalkAnimSpeed);
            _Controller?.PlayAnim(names._WalkParam, true);
            if (_FrontMovementType == FrontMovement.TopBottom)
            {
                _paceTurn = Transform.TweenRotation(r0, 0.3f, _paceTurn);
                yield return Turn;
                MoveTo(_TopPos);
                yield return _TopMoveWait;
                _paceTurn = Transform.TweenRotation(r1, 0.3f, _paceTurn);
                yield return Turn;
                MoveTo(_BottomPos);
                yield return _TopMoveWait;
            }
            else
            {
                _paceTurn = Transform.TweenRotation(r1, 0.3f, _paceTurn);
                yield return Turn;
                MoveTo(_BottomPos);
                yield return _TopMoveWait;
                _paceTurn = Transform.TweenRotation(r0, 0.3f, _paceTurn);
                yield return Turn;
                MoveTo(_TopPos);
                yield return _TopMoveWait;
            }
        }
    }

    private void MoveTo(Vector3 end)
    {
        _paceMove = _IsGlobal ? Transform.TweenPosition(end, _ZMoveTime, _paceMove) : Transform.TweenLocalPosition(end, _ZMoveTime, _paceMove);
    }

    /// <summary>Walks up to the arrow, then idles for <see cref="_WaitAfterDestination"/>.</summary>
    private IEnumerator MoveTowardPlayer()
    {
        var names = AnimationManager.Names;
        _Controller?.PlayAnim(names._WalkSpeedParam, _WalkZAnimSpeed);
        while (true)
        {
            _Controller?.PlayAnim(names._WalkParam, true);
            var arrow = Arrow();
            if (arrow is null) break;
            float d = Vector3.Distance(arrow.Position, Transform.Position);
            if (d <= _DistanceFromPlayer) break;
            HelperScript.LookAtObject(Transform, arrow);
            Transform.Position += Transform.Forward * (_WalkSpeed * Time.DeltaTime);
            yield return null;
        }
        _Controller?.PlayAnim(names._WalkParam, false);
        _Controller?.PlayAnim(names._IdleParam);
        _afterApproach.Seconds = _WaitAfterDestination;
        yield return _afterApproach;
    }

    /// <summary>Starts the throw; the projectile leaves 1 s later (<see cref="RestartLastAnim"/>).</summary>
    public void ShootProjectile()
    {
        _Controller?.PlayAnim(AnimationManager.Names._ThrowParam, true);
        Invoke(nameof(RestartLastAnim), 1f);
    }

    /// <summary>Ends the throw pose and lets the projectile go, 2 units ahead and <see cref="_ThrowHeight"/> up.</summary>
    public void RestartLastAnim()
    {
        var names = AnimationManager.Names;
        _Controller?.PlayAnim(names._ThrowParam, false);
        _Controller?.PlayAnim(names._IdleVariantParam, 1);
        if (!_ThrowProjectile) return;
        var pos = Transform.Position + Transform.Forward * 2f + Vector3.UnitY * _ThrowHeight;
        var copy = TemplatePool.Take(_ThrowProjectile, pos, Transform.Rotation);
        // Templates kept in a scene are inactive; the thrown copy must fly.
        copy.SetActive(true);
        var projectile = copy.GetComponent<EnemyProjectile>() ?? copy.AddComponent<EnemyProjectile>();
        projectile._Move = true;
        projectile._Speed = _ProjectileSpeed;
    }
}
