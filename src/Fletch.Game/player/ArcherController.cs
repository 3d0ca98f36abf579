using System.Collections;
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
    public Camera? _FollowCamera;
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
    private bool coroutineWorking;

    public override void Awake()
    {
        Singleton.Claim(ref Instance, this);
        _DirectionalPoints = new List<Transform>();
        if (_DirectionalDots)
            foreach (var dot in _DirectionalDots!.Transform.Children) _DirectionalPoints.Add(dot);
    }

    /// <summary>Starts the level with an automatic throw: a touch-down and a touch-up at once.</summary>
    public void StartGame()
    {
        OnTouchDown(Vector3.Zero);
        OnTouchUp(Vector3.Zero);
    }

    /// <summary>
    /// Before the release a touch-down holds the throw in slow motion. Touches over UI and during
    /// the launch sequence are dropped. (After the release, the first touch of the freeze goes on
    /// to the arrow's steering.)
    /// </summary>
    public void OnTouchDown(Vector3 pos)
    {
        if (HelperScript.IsPointerOverUIObject() || coroutineWorking) return;
        if (!_ArrowReleased)
        {
            _Touching = true;
            Time.TimeScale = _SlowTime;
        }
    }

    /// <summary>Lifting the held touch throws.</summary>
    public void OnTouchUp(Vector3 pos)
    {
        if (HelperScript.IsPointerOverUIObject() || !_Touching || coroutineWorking) return;
        Time.TimeScale = 1f;
        _Touching = false;
        StartCoroutine(ThrowForward());
    }

    /// <summary>The launch: release after <see cref="_ThrowWait"/>, then freeze the game 0.4 s later
    /// with the hint panel until the player's first touch.</summary>
    public IEnumerator ThrowForward()
    {
        coroutineWorking = true;
        yield return new WaitForSeconds(_ThrowWait);

        if (_ArrowController) _ArrowController!._Move = true;
        if (_FollowCamera) _FollowCamera!.Transform.TweenLocalPosition(_FinalCameraFollowPos, 0.4f);
        if (_ThrowObj && _ThrowObj!.Transform.ChildCount > 0) _ThrowObj.Transform.GetChild(0).GameObject.SetActive(true);
        if (_PathProjection) _PathProjection!.SetActive(true);
        _ArrowReleased = true;
        yield return new WaitForSeconds(0.4f);

        if (_TutorialPanel) _TutorialPanel!.SetActive(true);
        if (TimeController.Instance) TimeController.Instance!.Pause();
        if (PlayerPrefs.GetInt(DataStrings._Tutorial, 0) == 0)
        {
            PlayerPrefs.SetInt(DataStrings._Tutorial, 1);
            var game = GameManager.Instance;
            if (game && game!._TutorialPanel) game._TutorialPanel!.SetActive(true);
        }
        coroutineWorking = false;
    }
}
