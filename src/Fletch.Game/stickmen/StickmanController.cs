using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// The hub of one stickman (enemy, hostage or commander): it drives the animator by the names of
/// <see cref="AnimationManager"/>, stops every scripted motion at once, plays the short set pieces,
/// watches the boxes it stands on, keeps itself subscribed to the stickmen it stands on and, at
/// authoring time, scales itself to its height. The hit reaction lives in the other half of this
/// class. The last child of its object is its node, which the level descriptors record.
/// </summary>
[RunInEditMode]
public partial class StickmanController : Behaviour
{
    /// <summary>Raised with this stickman when it is knocked down as an enemy.</summary>
    public Action<StickmanController>? _OnStickDropped;
    public bool _OnTopOfEnemy;
    public List<StickmanController> _BottomEnemies = new();
    public bool _OnTopOfBox;
    public List<Transform> _BottomBoxes = new();
    public float _MinBoxDisplacement = 0.3f;
    private List<Vector3> _OriginalBoxPos = new();
    private int _EnemiesDropped;
#pragma warning disable CS0169, CS0414 // a declared counter of displaced boxes; nothing changes it
    private int _BoxesDisplaced;
#pragma warning restore CS0169, CS0414
    public bool _ChangeHeight;
    public float _Height = 1f;
    public int _ModelIndex;
    public int _CanvasIndex = 2;
    public int _IdleVariant;
    /// <summary>Scene flag; nothing in the game acts on it.</summary>
    public bool _JumpOnArrow;
    public bool _WalkOnStart = true;
    public bool _ZombieWalkOnStart;
    private Animator? _Anim;
    public StickType _Type = StickType.Enemy;
    private PathFollower? _Path;
    private LookAtCirclePath? _CirclePath;
    private EnemyAI? _AI;
    private RescueStick? _RescueStick;
    private RagdollController? _Ragdoll;
    public bool _IsDead;

    private Action<StickmanController>? _bottomHandler;

    public override void Awake()
    {
        _Anim = GetComponent<Animator>() ?? GetComponentInChildren<Animator>(includeInactive: true);
        _Path = GetComponent<PathFollower>();
        _CirclePath = GetComponent<LookAtCirclePath>();
        _AI = GetComponent<EnemyAI>();
        _RescueStick = GetComponent<RescueStick>();
        _Ragdoll = GetComponent<RagdollController>();
    }

    public override void OnEnable()
    {
        if (!_OnTopOfEnemy) return;
        _bottomHandler ??= OnBottomStickDropped;
        foreach (var sc in _BottomEnemies)
            if (sc) sc._OnStickDropped += _bottomHandler;
    }

    public override void OnDisable()
    {
        if (!_OnTopOfEnemy || _bottomHandler is null) return;
        foreach (var sc in _BottomEnemies)
            if (sc) sc._OnStickDropped -= _bottomHandler;
    }

    public override void Start()
    {
        StickmanSizing.ShowLabelInCulture(Transform, _CanvasIndex, _Height);
        if (_Type == StickType.Rescue && Application.IsPlaying) PlayAnim(AnimationManager.Names._FearParam);
        if (_OnTopOfBox)
            foreach (var box in _BottomBoxes)
                if (box) _OriginalBoxPos.Add(box.Position);
    }

    public override void Update()
    {
        if (!Application.IsPlaying)
        {
            if (_ChangeHeight)
            {
                _ChangeHeight = false;
                ChangeHeight();
            }
            return;
        }
        if (_OnTopOfBox && _BottomBoxes.Count > 0 && _OriginalBoxPos.Count > 0) WatchBoxes();
    }

    private void WatchBoxes()
    {
        var box = _BottomBoxes[0];
        bool exists = box;
        bool moved = exists && Vector3.Distance(box.Position, _OriginalBoxPos[0]) > _MinBoxDisplacement;
        switch (_Type)
        {
            case StickType.Rescue:
                if (moved)
                {
                    _OnTopOfBox = false;
                    Transform.TweenPositionY(0f, 0.25f);
                }
                // A vanished box leaves the flag set: the reaction runs again every frame.
                else if (!exists) OnArrowHit(GameArrow());
                break;
            case StickType.Enemy:
                if (!_IsDead && (moved || !exists)) OnArrowHit(GameArrow());
                break;
        }
    }

    /// <summary>The game controller's arrow, the hitter of every indirect knock-down.</summary>
    private static Transform? GameArrow()
    {
        var gm = GameManager.Instance;
        return gm && gm._ArrowController ? gm._ArrowController.Transform : null;
    }

    // ---- animator parameters ----

    /// <summary>Sets the trigger, unless the base layer already plays the state of that name.</summary>
    public void PlayAnim(string _ParamName)
    {
        if (!_Anim) return;
        if (_Anim.GetCurrentAnimatorStateInfo(0).IsName(_ParamName)) return;
        _Anim.SetTrigger(_ParamName);
    }

    public void PlayAnim(string _ParamName, bool _state)
    {
        Live(_Anim)?.SetBool(_ParamName, _state);
    }

    public void PlayAnim(string _ParamName, float value)
    {
        Live(_Anim)?.SetFloat(_ParamName, value);
    }

    public void PlayAnim(string _ParamName, int value)
    {
        Live(_Anim)?.SetInteger(_ParamName, value);
    }

    public void SetAnimSpeed(string param, float speed) => PlayAnim(param, speed);

    public void ResetTrigger(string _ParamName)
    {
        Live(_Anim)?.ResetTrigger(_ParamName);
    }

    public AnimatorStateInfo GetCurrentAnimation() => _Anim ? _Anim.GetCurrentAnimatorStateInfo(0) : default;

    /// <summary>True when the base layer's current state has the name <paramref name="tg"/> (its name, not its tag).</summary>
    public bool IsPlayingAnimWithTag(string tg) => _Anim && _Anim.GetCurrentAnimatorStateInfo(0).IsName(tg);

    private bool IsDefending() => _Anim && _Anim.GetCurrentAnimatorStateInfo(0).IsTag("Defend");

    // ---- set pieces ----

    public void PlayIdleAnim()
    {
        var names = AnimationManager.Names;
        PlayAnim(names._IdleVariantParam, _IdleVariant == 0 ? Rand.Range(1, 6) : _IdleVariant);
        PlayAnim(names._IdleParam);
    }

    public void Walk() => PlayAnim(AnimationManager.Names._WalkParam);

    public void ZombieWalk() => PlayAnim(AnimationManager.Names._ZombieWalkParam);

    /// <summary>The celebration. Nothing happens while a defend state plays. The argument is not used.</summary>
    public void Dance(bool _StopPath)
    {
        if (IsDefending()) return;
        var names = AnimationManager.Names;
        PlayAnim(names._DanceIndexParam, _Type switch { StickType.Rescue => 2, StickType.Commander => 3, _ => 1 });
        PlayAnim(names._DanceParam);
        DestroyAllMotions(false);
    }

    /// <summary>Runs in panic; a path being walked is walked 1.6 times slower from now on.</summary>
    public void PanicRun()
    {
        PlayAnim(AnimationManager.Names._PanicRun);
        Live(_Path)?.Duration *= 1.6f;
    }

    /// <summary>The rescue hop: a happy emoji, and down to the ground plane.</summary>
    public void OnRescued()
    {
        Live(EmojiManager.Instance)?.ShowHappyEmoji(Transform);
        Transform.TweenPositionY(0f, 0.35f).SetRecycle();
    }

    public void OnSectionStart()
    {
        if (_WalkOnStart) Walk();
        else if (_ZombieWalkOnStart) ZombieWalk();
    }

    // ---- motion and time ----

    /// <summary>
    /// Stops every scripted motion for good: the behaviour driver's timed sequences stop and the
    /// path, circle walker and behaviour driver are removed (at the end of the frame). With
    /// <paramref name="killTweens"/> the tweens on the transform are killed too.
    /// </summary>
    public void DestroyAllMotions(bool killTweens)
    {
        if (GetComponent<EnemyAI>() is { } ai) ai.StopAllCoroutines();
        if (_Path) Destroy(_Path);
        if (_CirclePath)
        {
            // Removal waits for the end of the frame; disabled now, it takes no further step
            // (no proximity restart, no snap) in the frames' remaining phases.
            _CirclePath.StopAllCoroutines();
            _CirclePath.Enabled = false;
            Destroy(_CirclePath);
        }
        if (_AI)
        {
            _AI.CancelInvoke();
            _AI.Enabled = false;
            Destroy(_AI);
        }
        if (killTweens) Transform.KillTweens();
    }

    public void ChangeToUnscaledTime()
    {
        if (_Anim) _Anim.UpdateMode = AnimatorUpdateMode.UnscaledTime;
    }

    public void ChangeToNormalTime()
    {
        if (_Anim) _Anim.UpdateMode = AnimatorUpdateMode.Normal;
    }

    /// <summary>How tall the stickman stands, soles to the top of its head, in world units (height 5 stands 2).</summary>
    public float StandingHeight => _Height * DataHolder._HeightMultiplier * StickmanRig.RigHeight;

    // ---- authoring ----

    /// <summary>Applies <see cref="_Height"/> to the model scale, the label and the root box collider.</summary>
    public void ChangeHeight() =>
        StickmanSizing.Apply(Transform, _ModelIndex, _CanvasIndex, _Height, DataHolder._DefaultBCCenter, DataHolder._DefaultBCSize);
}
