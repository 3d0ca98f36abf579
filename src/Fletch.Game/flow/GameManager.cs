using System.Collections;
using System.Globalization;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// The scene's game controller. It starts the level chosen by <see cref="LevelManager"/>, reports
/// the start and the end of every level to analytics, keeps the three flags the rest of the game
/// reads (<see cref="_GameOver"/>, <see cref="_FinishLineReached"/>, <see cref="_LevelCompleted"/>,
/// never cleared within a scene's life), reacts to the two endings of a level and reloads the
/// scene to retry or go on.
/// </summary>
public partial class GameManager : Behaviour
{
    public static ref GameManager? Instance => ref Singleton.Slot<GameManager>();
    public bool _GameOver;
    public bool _FinishLineReached;
    public bool _LevelCompleted;
    public GameObject? _LevelCompletePanel;
    public GameObject? _GameOverPanel;
    public Transform? _LevelParent;
    public ArcherController? _ArcherController;
    public ArrowController? _ArrowController;
    public CameraController? _CameraController;
    public CameraControllerV2? _CameraControllerV2;
    public FinalThrowScript? _FinalThrowScript;
    public GameObject? _TutorialPanel;
    public int _WindPartCountOnSlow = 10;
    public int _WindPartCountOnFast = 40;
    public ParticleSystem? _WindParticles;
    public GameObject? _FinishLineParticles;
    public GameObject? _LevelFinishedParticles;
    public GameObject? _CoinPrefab;
    public float _StickWidth;
    public float _StickLenght;
    public float _SectionTransitionTime = 2f;
    public LevelDetailScript? _CurrentLevelScript;
#pragma warning disable CS0169, CS0414 // declared offsets of the staging; nothing reads them
    private float _ArrowOffset;
    private float _ArcherOffset;
    private float _CameraStartOffset;
    private float _CameraAimOffset;
    private WaitForSeconds? transitionWait;
#pragma warning restore CS0169, CS0414
    // Room for a level's freed hostages, so that the finish line's gathering grows nothing.
    private List<RescueStick> _RescuedSticks = new(32);
    // The finish-line sequence, made when the level starts and started once it is reached.
    private IEnumerator? _finishRun;
    public float firingAngle = 45f;
    public float gravity = 9.8f;

    /// <summary>Coins of the final throw made at the level's start: one every 0.1 s over the second
    /// half of a flight of up to 8 s (a longer throw makes the rest then).</summary>
    public const int ReservedCoins = 40;

    public override void Awake()
    {
        Singleton.Claim(ref Instance, this);
        if (_CoinPrefab) TemplatePool.Reserve(_CoinPrefab!, ReservedCoins);
        // The finish line's and the level's celebrations first play at the end of the level.
        foreach (var ps in FindObjectsOfType<ParticleSystem>(includeInactive: true)) ps.ReserveParticles();
        transitionWait = new WaitForSeconds(_SectionTransitionTime);
    }

    /// <summary>Called by <see cref="LevelManager"/> once the level root is active.</summary>
    public void StartGame()
    {
        var levels = LevelManager.Instance;
        GameReport.Outcome = GameOutcome.Running;
        Services.Analytics.GameStarted(ExternalLevelText());
        if (_LevelParent && levels && levels._InternalLevel >= 0 && levels._InternalLevel < _LevelParent.ChildCount)
            _CurrentLevelScript = _LevelParent.GetChild(levels._InternalLevel).GetComponent<LevelDetailScript>();
        // The level was built after this controller woke (it is included on demand): its effects too.
        if (_CurrentLevelScript)
            foreach (var ps in _CurrentLevelScript.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) ps.ReserveParticles();
        // The HUD reads the finish line of the descriptor bound just above.
        Live(UIManager.Instance)?.SetLevelInfo();
        ReserveTweens();
        _finishRun = OnFinishLineReached();
        Live(_ArcherController)?.StartGame();
    }

    /// <summary>
    /// Spare tweens for what the level starts during play: its waypoint props and the final
    /// throw's coins, two for each stickman's knock-back, and a few for the finish.
    /// </summary>
    private void ReserveTweens()
    {
        int sequences = ReservedCoins, steps = 0, stickmen = 0;
        if (_CurrentLevelScript)
        {
            foreach (var a in _CurrentLevelScript.GetComponentsInChildren<AnimateObj>(includeInactive: true))
            {
                sequences++;
                steps += a._Positions.Count;
            }
            stickmen = _CurrentLevelScript.GetComponentsInChildren<StickmanController>(includeInactive: true).Length;
        }
        // The coin bobs on a child, below the trigger that stays in place.
        int coinSteps = _CoinPrefab && _CoinPrefab.GetComponentInChildren<AnimateObj>(includeInactive: true) is { } coin ? coin._Positions.Count : 0;
        Tween.Reserve(sequences, steps + ReservedCoins * coinSteps + 2 * stickmen + 8);
        // Each enemy's behaviour list and knock-back, and the finale's few.
        Coroutine.Reserve(2 * stickmen + ReservedSequences);
        Live(_ArrowController)?.ReserveHits(stickmen);
    }

    /// <summary>Handles for the timed sequences of the level's end (finish line, final throw, bonus, stars) and a margin.</summary>
    public const int ReservedSequences = 24;

    /// <summary>
    /// The arrow entered the finish line while moving (it has already stopped itself and set
    /// the time scale to 1): report the win with the score before the final throw's bonus, and
    /// start the finish-line sequence, whose first step runs inside this call.
    /// </summary>
    public void FinishLineReached()
    {
        Services.Analytics.GameFinished(true, CurrentScore(), ExternalLevelText());
        if (VibrationOn()) Util.Vibrate(HapticTypes.Success);
        Live(TimeController.Instance)?.MaxTimeScale();
        // A sequence made at the level's start runs as one made now: its steps begin when it starts.
        var finishRun = _finishRun ?? OnFinishLineReached();
        _finishRun = null;
        StartCoroutine(finishRun);
        _FinishLineReached = true;
        Live(_WindParticles)?.GameObject.SetActive(false);
        var finish = _CurrentLevelScript ? _CurrentLevelScript._FinishLine : null;
        if (_FinishLineParticles && finish)
        {
            _FinishLineParticles.Transform.Position = finish.Position;
            _FinishLineParticles.SetActive(true);
        }
    }

    /// <summary>A steering touch began: denser wind marks the slow motion.</summary>
    public void OnInputSlow() => SetWind(_WindPartCountOnSlow);

    /// <summary>The steering touch ended: the wind of normal speed.</summary>
    public void OnNormalTimeScale() => SetWind(_WindPartCountOnFast);

    private void SetWind(int perSecond)
    {
        if (!_WindParticles) return;
        if (!_WindParticles.GameObject.ActiveSelf) _WindParticles.GameObject.SetActive(true);
        _WindParticles.EmissionRate = perSecond;
    }

    /// <summary>
    /// The arrow met an enemy projectile: report the loss, stop the arrow, bring time back to
    /// normal at once and show the game-over panel one second of game time later.
    /// </summary>
    public void OnGameOver()
    {
        Services.Analytics.GameFinished(false, CurrentScore(), ExternalLevelText());
        if (VibrationOn()) Util.Vibrate(HapticTypes.Failure);
        _GameOver = true;
        GameReport.Outcome = GameOutcome.GameOver;
        Time.TimeScale = 1f;
        if (_ArrowController) _ArrowController._Move = false;
        Invoke("GameOver", 1f);
    }

    /// <summary>The celebration at the landing of the final throw: particles at the arrow, 0.2 s later.</summary>
    public void OnLevelCompleted()
    {
        _LevelCompleted = true;
        GameReport.Outcome = GameOutcome.Completed;
        if (_LevelFinishedParticles && _ArrowController)
            _LevelFinishedParticles.Transform.Position = _ArrowController.Transform.Position + new System.Numerics.Vector3(0f, 0.2f, 0f);
        Live(_WindParticles)?.GameObject.SetActive(false);
        StartCoroutine(ShowLevelFinishedParticles());
    }

    private static readonly WaitForSeconds ParticlesDelay = new(0.2f);
    private static readonly WaitForSeconds ParticlesHold = new(1f);

    private IEnumerator ShowLevelFinishedParticles()
    {
        yield return ParticlesDelay;
        Live(_LevelFinishedParticles)?.SetActive(true);
        yield return ParticlesHold;
    }

    /// <summary>Bound to the retry control of the game-over panel: the same level again.</summary>
    public void RetryLevel() => Restart();

    /// <summary>Loads the active scene again by its name, replacing the running one.</summary>
    public void Restart() => SceneManager.LoadScene(SceneManager.GetActiveScene().Name);

    /// <summary>Shows the game-over panel; run by name one second after a lost level.</summary>
    private void GameOver()
    {
        Live(_GameOverPanel)?.SetActive(true);
    }

    /// <summary>The score as every display shows it: its integer part.</summary>
    private static int CurrentScore() => StatsManager.Instance ? (int)StatsManager.Instance._CurrentScore : 0;

    /// <summary>Every haptic is guarded here, at its call site, by the player's vibration setting.</summary>
    private static bool VibrationOn() => SoundManager.Instance && SoundManager.Instance._Vibration;

    // The level's number as the analytics name it, made when the level starts and kept for its end.
    private int _levelTextNumber = int.MinValue;
    private string _levelText = "";

    private string ExternalLevelText()
    {
        var levels = LevelManager.Instance;
        int number = levels ? levels._ExternalLevel : 1;
        if (number != _levelTextNumber)
        {
            _levelText = number.ToString(CultureInfo.InvariantCulture);
            _levelTextNumber = number;
        }
        return _levelText;
    }
}
