using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// The main camera rig. On its first frame it jumps to a default pose and glides to the start
/// pose; once the archer has thrown, it chases the arrow from behind and above.
/// </summary>
public class CameraController : Behaviour
{
    /// <summary>Used when no chase offset is authored: a zero offset would put the camera inside
    /// the arrow, with nothing to look at.</summary>
    internal static readonly Vector3 FallbackChaseOffset = new(0f, 1.5f, -4f);

    public static ref CameraController? Instance => ref Singleton.Slot<CameraController>();
    public Vector3 _DefaultPos;
    public Vector3 _DefaultRot;
    private Transform? _Target;
    public Transform? _LookAtDummy;
    public Ease _StartAnimEase = TweenSettings.ProjectDefaultEase;
    public float _StartRoundAnimTime;
    public Vector3 _StartCameraPos;
    public Vector3 _StartCameraRot;
    public Ease _AimAnimEase = TweenSettings.ProjectDefaultEase;
    public float _TimeToMoveToAim;
    public Vector3 _ArrowAimCameraPos;
    public Vector3 _ArrowAimCameraRot;
    public bool _FollowArrow;
    public float _DelayAfterThrow = 0.1f;
    public float _AngleMultiplier = 10f;
    public float _FollowRotSpeed = 1f;
    public float _FollowPosSpeed = 1f;
    public Vector3 _FollowPosOffset;
    public Vector3 _FollowRotOffset;
    public Vector3 _EndPosOffset;
    public Vector3 _EndRotOffset;
    public float _SectionAnimFollowPosSpeed = 10f;
    public float _SectionAnimFollowRotSpeed = 10f;
    /// <summary>Real seconds a camera kick takes to settle.</summary>
    public float _KickTime = 0.3f;
    private bool _Follow;
    public bool _ChangingSection;
    public bool _AnimatedForAimPos;
    public bool _AnimatedForStart;
    public Vector3 _NewSectionPos;
#pragma warning disable CS0169, CS0414 // copies of the start pose and working values; nothing reads them
    private Vector3 _OriginalPos;
    private Vector3 _OriginalRot;
    private float timeAtThrow;
    private bool throwWaitOver;
    private float _SectionZOffset;
    private Vector3 vel;
    private Vector3 targetPos;
    private Quaternion targetRot;
    private Vector3 arrowPos_1;
    private Vector3 arrowPos_2;
    private Vector3 _AimOffset;
    private Vector3 _StartOffset;
#pragma warning restore CS0169, CS0414

    private float _kick;
    private float _kickAge = float.PositiveInfinity;

    /// <summary>
    /// A jolt of the chase camera: thrown back (and a little up) by <paramref name="distance"/>
    /// world units at once, easing back to the chase point over <see cref="_KickTime"/> real
    /// seconds, so it plays through a hit-stop. A stronger kick replaces a weaker one that is
    /// still running.
    /// </summary>
    public void Kick(float distance)
    {
        if (!(distance > 0f)) return;
        if (distance < KickNow()) return;
        _kick = distance;
        _kickAge = 0f;
    }

    /// <summary>How far the running kick throws the camera back now.</summary>
    internal float KickNow()
    {
        if (!(_KickTime > 0f) || _kickAge >= _KickTime) return 0f;
        float left = 1f - _kickAge / _KickTime;
        return _kick * left * left;
    }

    /// <summary>The camera position the chase chose this frame.</summary>
    internal Vector3 ChasePosition => targetPos;

    public override void Awake()
    {
        Singleton.Claim(ref Instance, this);
    }

    public override void Start()
    {
        _SectionZOffset = _StartCameraPos.Z;
        Initialize();
    }

    /// <summary>Jumps to the default pose and starts the glide to the start pose.</summary>
    public void Initialize()
    {
        Transform.Position = _DefaultPos;
        Transform.EulerAngles = _DefaultRot;
        _OriginalPos = _StartCameraPos;
        _OriginalRot = _StartCameraRot;
        _Target = ArrowTransform();
        AnimateForRoundStart(_StartCameraPos, _StartCameraRot);
    }

    /// <summary>Glides to a start pose on scaled time; does nothing once a glide has finished
    /// (clear <see cref="_AnimatedForStart"/> first for a new one).</summary>
    public void AnimateForRoundStart(Vector3 pos, Vector3 rot)
    {
        if (_AnimatedForStart) return;
        Transform.TweenPosition(pos, _StartRoundAnimTime).SetEase(_StartAnimEase);
        Transform.TweenRotation(rot, _StartRoundAnimTime).SetEase(_StartAnimEase);
        Invoke("SetOffsets", _StartRoundAnimTime);
    }

    /// <summary>Run by name when the start glide ends.</summary>
    public void SetOffsets()
    {
        _AnimatedForStart = true;
        Log.Info("Animated For Start");
    }

    /// <summary>Arms the chase; the archer calls it at the launch.</summary>
    public void FollowArrow()
    {
        _Follow = true;
        timeAtThrow = Time.GameTime;
        _Target = ArrowTransform();
    }

    public void StopFollowing() => _Follow = false;

    // After the per-frame work, the launch curve and the tweens: the arrow has moved for this
    // frame, so the camera frames where it is now.
    public override void LateUpdate()
    {
        if ((GameManager.Instance && GameManager.Instance._GameOver) || _ChangingSection || !_Follow || !_FollowArrow) return;
        if (!throwWaitOver)
        {
            if (Time.GameTime - timeAtThrow < _DelayAfterThrow) return;
            throwWaitOver = true;
            Transform.KillTweens();
        }
        if (!_Target) return;
        targetPos = ChasePoint(_Target, _FollowPosOffset);
        // Never inside a side wall: a chase behind an arrow that turned along a wall would be.
        if (CourseBounds.Instance) targetPos = CourseBounds.Instance.KeepInside(targetPos);
        Transform.Position = targetPos;
        Transform.LookAt(_Target.Position, Vector3.UnitY);
        targetRot = Transform.Rotation;
        float kick = KickNow();
        _kickAge += Time.UnscaledDeltaTime;
        // Along the camera's own axes, after it looked at the arrow: the arrow stays in frame.
        if (kick > 0f) Transform.Position = targetPos - Transform.Forward * kick + Transform.Up * (0.3f * kick);
    }

    /// <summary>
    /// The offset is taken in the arrow's heading (x right, y up, z forward, turned by the
    /// arrow's yaw only): a negative z keeps the camera behind the arrow whichever way it turns,
    /// and the arrow's pitch and roll never swing the camera below it or tilt the horizon.
    /// </summary>
    internal static Vector3 ChasePoint(Transform arrow, Vector3 offset)
    {
        if (offset == Vector3.Zero) offset = FallbackChaseOffset;
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, arrow.EulerAngles.Y * EulerMath.Deg2Rad);
        return arrow.Position + Vector3.Transform(offset, heading);
    }

    private static Transform? ArrowTransform()
    {
        var archer = ArcherController.Instance;
        return archer && archer._ArrowController ? archer._ArrowController.Transform : null;
    }
}
