using System.Collections;
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// The final throw. Once the tower of freed hostages stands past the finish line, the finish-line
/// sequence enables this component and calls <see cref="StartMeter"/>: a gauge swings across the
/// strength meter until the player's next tap. The gauge's distance from the meter's centre and
/// the score give the throw distance, the freed hostages the launch angle, and the arrow flies on
/// a parabola to the ground that far down the runway, in steps of 0.01 simulated seconds (at most
/// one per frame); the landing asks the game controller to complete the level.
/// </summary>
public class FinalThrowScript : Behaviour
{
    /// <summary>Simulated seconds per step of the flight.</summary>
    public const float FlightStep = 0.01f;
    /// <summary>
    /// After a landing with no bonus tile awarded, the level-complete panel follows this many
    /// seconds later: as long as a tile's count-up (0.5 s wait, 2 s count) would have taken.
    /// </summary>
    public const float NoBonusCompleteDelay = 2.5f;

    public Image? _StrenghtMeter;
    public RectTransform? _StrengthGauge;
    public GameObject? _MeterTut;
    public float _DistancePerRescue = 30f;
    public float _StrengthMeterDist;
    public float _TotalRewardDist;
    public float _AnglePerSavedStick = 5f;
    public MinMaxFloat _AngleRange;
    public float _MaxDistance;
    public float _MoveTime = 1f;
    public MinMaxFloat _MinMaxXPos;
    public float firingAngle = 45f;
    public float gravity = 9.8f;
    public int _RescueCount;
    public bool _ProjectileReleased;
    /// <summary>The running sweep of the gauge.</summary>
    [NonSerializedField] public Sequence? seq;

    private TouchManager.TouchEvent? _touchDown;

    // The handler is made at load: the component is first enabled at the finish line.
    public override void Awake() => _touchDown = OnTouchDown;

    public override void OnEnable()
    {
        _touchDown ??= OnTouchDown;
        TouchManager.OnTouchDown += _touchDown;
    }

    public override void OnDisable()
    {
        if (_touchDown is not null) TouchManager.OnTouchDown -= _touchDown;
    }

    /// <summary>
    /// Shows the meter and swings the gauge to the right end and back to the left end in
    /// <see cref="_MoveTime"/> seconds each, without end; every cycle restarts from where the
    /// gauge stood when the meter started.
    /// </summary>
    public void StartMeter()
    {
        Log.Info("finale: the strength meter waits for a tap");
        ShowMeter(true, withHint: true);
        if (!_StrengthGauge) return;
        var gauge = _StrengthGauge;
        float y = gauge.AnchoredPosition.Y;
        seq = Tween.Sequence()
            .Append(gauge.TweenAnchorPos(new Vector2(_MinMaxXPos.max, y), _MoveTime))
            .Append(gauge.TweenAnchorPos(new Vector2(_MinMaxXPos.min, y), _MoveTime))
            .SetLoops(-1, LoopType.Restart);
        seq.Play();
    }

    /// <summary>
    /// A tap anywhere, once the finish line is behind and before any release: stops the gauge
    /// where it is, reads the meter and throws the arrow, laying the coin trail along its path.
    /// </summary>
    public void OnTouchDown(Vector3 pos)
    {
        var game = GameManager.Instance;
        if (!game || !game._FinishLineReached || _ProjectileReleased) return;

        ShowMeter(false, withHint: true);
        _ProjectileReleased = true;
        if (_StrengthGauge) Tween.Kill(_StrengthGauge);
        seq?.Kill();

        _RescueCount = CountFreedHostages(game._CurrentLevelScript);

        float score = StatsManager.Instance ? StatsManager.Instance._CurrentScore : 0f;
        float s = score * 5f;
        _StrengthMeterDist = s;
        float x = _StrengthGauge ? _StrengthGauge.AnchoredPosition.X : 0f;
        _TotalRewardDist = s + s * MeterReading(x, _MinMaxXPos.max);

        var arrow = game._ArrowController;
        if (!arrow) return;
        var a = arrow.Transform.Position;
        var finish = game._CurrentLevelScript ? game._CurrentLevelScript._FinishLine : null;
        var up = finish ? finish.Up : Vector3.UnitZ;
        var target = new Vector3(a.X + up.X * _TotalRewardDist, 0f, a.Z + up.Z * _TotalRewardDist);

        Live(StatsManager.Instance)?.AddCoin(0);

        float angle = ClampToRange(_AngleRange.min + _AnglePerSavedStick * _RescueCount, _AngleRange);
        StartCoroutine(SimulateProjectile(arrow.Transform, target, arrow.Transform, angle));
        game.PlaceCoinsOnProjectile(target, angle);
    }

    /// <summary>Starts the flight of <paramref name="_Projectile"/>; an angle of −1 selects <see cref="firingAngle"/>.</summary>
    public void ThrowObject(Transform _Projectile, Vector3 target, Transform throwPoint, float angle)
    {
        if (!_Projectile) return;
        StartCoroutine(SimulateProjectile(_Projectile, target, throwPoint, angle));
    }

    /// <summary>
    /// The bonus share of the meter: 1 with the gauge at the centre (x = 0), 0 at either end
    /// (|x| = <paramref name="end"/>). A meter with no positive half-width has no centre to aim
    /// for: it reads as an end, so the throw keeps its base distance instead of going NaN.
    /// </summary>
    public static float MeterReading(float x, float end) => end > 0f ? (end - MathF.Abs(x)) / end : 0f;

    /// <summary>
    /// The flight: from the throw point toward <paramref name="target"/> in 0.01-second steps of
    /// simulated time, one per frame at most, then the landing on the ground at the target's z.
    /// A projectile destroyed in flight ends the routine without a landing.
    /// </summary>
    private IEnumerator SimulateProjectile(Transform projectile, Vector3 target, Transform? throwPoint, float angle)
    {
        if (throwPoint) projectile.Position = throwPoint.Position;
        if (angle == -1f) angle = firingAngle;
        var arc = ThrowArc.For(Vector3.Distance(projectile.Position, target), angle, gravity);
        projectile.LookAt(target, Vector3.UnitY);

        var wait = FlightWait;
        float elapsed = 0f;
        while (elapsed < arc.Duration)
        {
            if (!projectile) yield break;
            arc.Step(projectile, elapsed, FlightStep, gravity);
            elapsed += FlightStep;
            yield return wait;
        }

        if (!projectile) yield break;
        var p = projectile.Position;
        projectile.Position = new Vector3(p.X, 0f, target.Z);
        if (!projectile.GameObject.ActiveInHierarchy) yield break;
        Live(GameManager.Instance)?.OnLevelCompleted();
        ShowMeter(false, withHint: false);

        // Only a bonus count-up opens the level-complete panel. A throw that misses every tile
        // (a score of 0 lands under the arrow; a long one lands past the runway) would leave the
        // player with no way on, so the panel then comes without a bonus.
        yield return NoBonusWait;
        if (!AnyTileAwarded() && UIManager.Instance) UIManager.Instance.OnLevelCompleted();
    }

    // Waits hold only their length, so one of each serves every throw.
    private static readonly WaitForSeconds FlightWait = new(FlightStep);
    private static readonly WaitForSeconds NoBonusWait = new(NoBonusCompleteDelay);

    private static bool AnyTileAwarded()
    {
        foreach (var tile in BonusTile.Shown)
            if (tile && tile._Awarded) return true;
        return false;
    }

    private readonly List<RescueStick> _hostages = new(64);

    /// <summary>The freed hostages among the active objects under the current level's root.</summary>
    private int CountFreedHostages(LevelDetailScript? level)
    {
        if (!level) return 0;
        int count = 0;
        level.GetComponentsInChildren(_hostages);
        foreach (var stick in _hostages)
            if (stick._IsFree) count++;
        _hostages.Clear();
        return count;
    }

    /// <summary>Clamps to the range's ends as authored: below min gives min, else above max gives max.</summary>
    private static float ClampToRange(float value, MinMaxFloat range)
    {
        if (value < range.min) return range.min;
        if (value > range.max) return range.max;
        return value;
    }

    private void ShowMeter(bool show, bool withHint)
    {
        Live(_StrenghtMeter)?.GameObject.SetActive(show);
        Live(_StrengthGauge)?.GameObject.SetActive(show);
        if (withHint && _MeterTut) _MeterTut.SetActive(show);
    }
}
