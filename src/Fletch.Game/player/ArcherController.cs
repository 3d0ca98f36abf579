using System.Collections;
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// The archer at the start of the course. At the start of a level it throws the arrow by itself
/// (a simulated touch-down and touch-up), releases it after <see cref="_ThrowWait"/>, and 0.4 s
/// later freezes the game with a hint panel until the player's first touch, which it hands to the
/// arrow so that steering begins. The release moment of the throw animation calls
/// <see cref="ThrowOnCurve"/> through the animation event "ThrowOnCurve" (the animator sits on the
/// archer's own object, or an <see cref="ArcherAnimationRelay"/> forwards it from a child model).
/// It also keeps the scene-authored lists of enemy and hostage nodes that the stickmen update.
/// </summary>
public class ArcherController : Behaviour
{
    public static ref ArcherController? Instance => ref Singleton.Slot<ArcherController>();
    public Camera? _FollowCamera;
    public GameObject? _ThrowObj;
    public GameObject? _PathProjection;
    public ArrowController? _ArrowController;
    public GameObject? _DirectionalDots;
    public GameObject? _TutorialPanel;
    public Vector3 _FinalCameraFollowPos;
    public float _ThrowWait;
    private Animator? _Anim;
    public float _SlowTime = 0.2f;
    public MinMaxFloat _XConstraint;
    public List<Transform> _NodesToRescue = new();
    public List<Transform> _NodesToShoot = new();
    public List<Transform> _DirectionalPoints = new();
    public bool _Touching;
    public bool _ArrowReleased;
    public bool _Thrown;
    // The aim point handed to the launch curve; no aim preview moves it, so it stays (0, 0, 0).
#pragma warning disable CS0649
    private Vector3 _CurrentPos;
#pragma warning restore CS0649
    private bool _PathVisible;
    public Transform? _Target;
    private bool coroutineWorking;

    // Recorded on the first frame; nothing reads them.
#pragma warning disable CS0414
    private Vector3 _StartPos;
    private Vector3 _StartRot;
#pragma warning restore CS0414

    /// <summary>The launch sequence is running; touches are dropped meanwhile.</summary>
    public bool IsThrowing => coroutineWorking;

    /// <summary>The aim dots are shown (they are only ever hidden in the game's flow).</summary>
    public bool PathVisible => _PathVisible;

    public override void Awake()
    {
        Singleton.Claim(ref Instance, this);
        _Anim = GetComponentInChildren<Animator>(true);
        _DirectionalPoints.Clear();
        if (_DirectionalDots)
            foreach (var dot in _DirectionalDots.Transform.Children) _DirectionalPoints.Add(dot);
    }

    // The touch handlers, made once: each enable and disable subscribes these same ones.
    private TouchManager.TouchEvent? _down, _up;

    public override void OnEnable()
    {
        TouchManager.OnTouchDown += _down ??= OnTouchDown;
        TouchManager.OnTouchUp += _up ??= OnTouchUp;
    }

    public override void OnDisable()
    {
        TouchManager.OnTouchDown -= _down;
        TouchManager.OnTouchUp -= _up;
    }

    public override void Start()
    {
        _StartPos = Transform.Position;
        _StartRot = Transform.EulerAngles;
    }

    /// <summary>Starts the level's launch with an automatic throw. Called once by the game controller.</summary>
    public void StartGame()
    {
        OnTouchDown(Vector3.Zero);
        OnTouchUp(Vector3.Zero);
    }

    // Touches on buttons never get here (the touch dispatcher keeps them for the UI); a touch on
    // a hint or another decorative panel does, so the first touch after the freeze may land anywhere.
    public void OnTouchDown(Vector3 pos)
    {
        if (coroutineWorking) return;
        if (!_ArrowReleased)
        {
            _Touching = true;
            Time.TimeScale = _SlowTime;
        }
        else if (Time.TimeScale == 0f && _ArrowController)
        {
            // The first touch after the launch freeze starts the steering.
            _ArrowController.TouchDownInput(pos);
        }
    }

    public void OnTouchUp(Vector3 pos)
    {
        if (!_Touching || coroutineWorking) return;
        Time.TimeScale = 1f;
        _Touching = false;
        if (_Anim && AnimationManager.Instance) _Anim.SetTrigger(AnimationManager.Instance._ThrowParam);
        StartCoroutine(ThrowForward());
    }

    /// <summary>The launch sequence: release after <see cref="_ThrowWait"/>, then the freeze 0.4 s later.</summary>
    public IEnumerator ThrowForward()
    {
        coroutineWorking = true;
        yield return new WaitForSeconds(_ThrowWait);

        if (_ArrowController) _ArrowController._Move = true;
        Live(_FollowCamera)?.Transform.TweenLocalPosition(_FinalCameraFollowPos, 0.4f);
        if (_ThrowObj && _ThrowObj.Transform.ChildCount > 0) _ThrowObj.Transform.GetChild(0).GameObject.SetActive(true);
        Live(_PathProjection)?.SetActive(true);
        _ArrowReleased = true;
        yield return new WaitForSeconds(0.4f);

        Live(_TutorialPanel)?.SetActive(true);
        Live(TimeController.Instance)?.Pause();
        if (PlayerPrefs.GetInt(DataStrings._Tutorial, 0) == 0)
        {
            PlayerPrefs.SetInt(DataStrings._Tutorial, 1);
            var game = GameManager.Instance;
            if (game && game._TutorialPanel) game._TutorialPanel.SetActive(true);
        }
        coroutineWorking = false;
    }

    /// <summary>
    /// Starts the arrow's launch curve toward <see cref="_Target"/> and hands the camera to the
    /// arrow. Bound to the release moment of the throw animation (event "ThrowOnCurve").
    /// </summary>
    public void ThrowOnCurve()
    {
        _Thrown = true;
        Live(_ThrowObj)?.SetActive(true);
        Live(_DirectionalDots)?.SetActive(false);
        if (_ArrowController && _Target)
        {
            var arrow = _ArrowController;
            StartCoroutine(arrow.FollowBezierCurve(arrow.Transform.Position, _Target.Position, _CurrentPos, 1f));
        }
        _PathVisible = false;
        foreach (var dot in _DirectionalPoints)
            if (dot) dot.GameObject.SetActive(false);
        Live(CameraController.Instance)?.FollowArrow();
    }

    /// <summary>Back to the state before a launch: the arrow returns to its first-frame pose.</summary>
    public void ResetValues()
    {
        _ArrowReleased = false;
        _Thrown = false;
        if (_ArrowController)
        {
            _ArrowController.SetNewPos();
            _ArrowController._Collided = false;
        }
    }

    /// <summary>Takes a hit enemy's node (its last child) off the list of enemies to shoot.</summary>
    public void RemoveEnemyFromList(Transform enemy)
    {
        // An enemy without children has no node: nothing to remove.
        if (enemy.ChildCount == 0) return;
        var node = enemy.GetChild(enemy.ChildCount - 1);
        _NodesToShoot.Remove(node);
    }

    /// <summary>A commander fell: every hostage counts as rescued.</summary>
    public void RescueAllAllys() => _NodesToRescue.Clear();
}
