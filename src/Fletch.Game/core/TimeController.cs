using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// Owns the speed of time: frozen after the launch, slow motion while a finger steers, normal
/// speed when it is lifted, full speed at the finish line. Each change sets the global time scale
/// and, with it, the live physics step (= time scale × the project's configured step).
/// </summary>
public class TimeController : Behaviour
{
    public static ref TimeController? Instance => ref Singleton.Slot<TimeController>();
    public float _MaxTimeScale = 1f;
    public float _SlowMoSpeed = 0.1f;
    public float _NormalSpeed = 1f;
    public float _SpeedWithInput = 0.2f;
    public float _ExplosionSpeed = 0.5f;
    public float _DefaultTimeScale = 0.25f;
    public float _TimeScaleIncrement = 0.05f;
    private float _DefaultPhysicsTimeStep;

    // Working values of the delayed changes: only they move while the 0.5 s tweens run.
    private float _tweenedScale;
    private float _tweenedStep;
    // The tweens' reads, writes and endings, made once: a change at the finish line makes none.
    private readonly Func<float> _getScale, _getStep;
    private readonly Action<float> _setScale, _setStep;
    private readonly Action _applyScale, _applyStep;
    // The last two tweens, made again in place once they have died, so a change makes nothing new.
    private Tweener? _scaleTween, _stepTween;

    public TimeController()
    {
        _getScale = () => _tweenedScale;
        _setScale = v => _tweenedScale = v;
        _applyScale = () => Time.TimeScale = _tweenedScale;
        _getStep = () => _tweenedStep;
        _setStep = v => _tweenedStep = v;
        _applyStep = () => Time.FixedDeltaTime = _tweenedStep;
    }

    /// <summary>The physics step this controller treats as the project's default.</summary>
    internal float DefaultPhysicsTimeStep => _DefaultPhysicsTimeStep;

    public override void Awake()
    {
        Singleton.Claim(ref Instance, this);
        // The project's configured step, not the live one: after a level lost in slow motion or a
        // reset during the freeze the live step may still be slowed or 0, and taking that as the
        // default would compound the slow motion with every reload. The reloaded scene starts on
        // the configured step as well.
        _DefaultPhysicsTimeStep = ProjectSettings.FixedTimestep;
        Time.FixedDeltaTime = _DefaultPhysicsTimeStep;
        _DefaultTimeScale = _SpeedWithInput;
    }

    /// <summary>Freezes the world: time scale 0 and physics step 0.</summary>
    public void Pause() => Apply(0f);

    /// <summary>Slow motion while a finger steers.</summary>
    public void SlowAtInput() => Apply(_SpeedWithInput);

    /// <summary>Normal speed once the finger is lifted.</summary>
    public void NormalSpeed() => Apply(_NormalSpeed);

    /// <summary>One speed-up step, clamped to [<see cref="_DefaultTimeScale"/>, <see cref="_MaxTimeScale"/>].</summary>
    public void IncreaseTimeScale()
    {
        float scale = Math.Clamp(Time.TimeScale + _TimeScaleIncrement, _DefaultTimeScale, _MaxTimeScale);
        Apply(scale);
    }

    /// <summary>Full speed after 0.5 s of game time (the finish line).</summary>
    public void MaxTimeScale() => ChangeAfterDelay(_MaxTimeScale, _MaxTimeScale * _DefaultPhysicsTimeStep);

    /// <summary>Back to the steering speed after 0.5 s of game time.</summary>
    public void ResetTimeScale() => ChangeAfterDelay(_SpeedWithInput, _DefaultTimeScale * _DefaultPhysicsTimeStep);

    private void Apply(float scale)
    {
        Time.TimeScale = scale;
        Time.FixedDeltaTime = scale * _DefaultPhysicsTimeStep;
    }

    /// <summary>
    /// Two value tweens of 0.5 s on scaled time carry the captured values to their targets; the
    /// global values are written only when each tween completes, so nothing changes before then
    /// and nothing happens while the game stays frozen.
    /// </summary>
    private void ChangeAfterDelay(float scaleTarget, float stepTarget)
    {
        _tweenedScale = Time.TimeScale;
        _tweenedStep = Time.FixedDeltaTime;
        _scaleTween = Tween.To(_getScale, _setScale, scaleTarget, 0.5f, _scaleTween).SetTarget(this).OnComplete(_applyScale);
        _stepTween = Tween.To(_getStep, _setStep, stepTarget, 0.5f, _stepTween).SetTarget(this).OnComplete(_applyStep);
    }
}
