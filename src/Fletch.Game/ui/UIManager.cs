using System.Globalization;
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// The in-level HUD: progress toward the finish line, the two level texts, the height meter and
/// the level-complete panel.
/// </summary>
public class UIManager : Behaviour
{
    public static UIManager? Instance;
    public Image? _RemainingPath;
    public GameObject? _LevelCompletePanel;
    public Image? _ProgressFillImg;
    public Transform? _Projectile;
    public float _Multiplier;
    public RectTransform? _HeightTextParent;
    public Text? _HeightMeter;
    public Image? _HeightMeterPointer;
    public MinMaxFloat _WarningMinMaxYPos;
    public MinMaxFloat _WarningMinMaxHeight;
    public MinMaxFloat _MinMaxYPos;
    public MinMaxFloat _MinMaxHeight;
    public float _WarningHeight;
    public bool _IsProgressVertical = true;
    public float _ProgressBarLenght = 100f;
    public RectTransform? _CheckpointPrefab;
    public Text? _ScoreText;
    public Text? _CurrentLevelTxt;
    public Text? _NextLevelTxt;
#pragma warning disable CS0169, CS0414 // per-frame state of the height meter and the progress bar
    private int totalSubsections = 1;
    private float _Height;
    private float distToFinishLine;
    private float currentDist;
    private Vector3 startPos;
    private bool _UpdateProgress;
#pragma warning restore CS0169, CS0414

    public override void Awake()
    {
        Singleton.Claim(ref Instance, this);
    }

    /// <summary>
    /// Set-up at the start of a level, once the level descriptor is bound: the level texts show
    /// the authored level's index in the cycle (0 and 1 on the first one), and progress is
    /// measured from the tracked object's position now to one unit short of the finish line.
    /// </summary>
    public void SetLevelInfo()
    {
        int level = LevelManager.Instance ? LevelManager.Instance!._InternalLevel : 0;
        if (_CurrentLevelTxt) _CurrentLevelTxt!.Value = level.ToString(CultureInfo.CurrentCulture);
        if (_NextLevelTxt) _NextLevelTxt!.Value = (level + 1).ToString(CultureInfo.CurrentCulture);
        if (_Projectile) startPos = _Projectile!.Position;
        var finish = GameManager.Instance ? GameManager.Instance!._CurrentLevelScript?._FinishLine : null;
        if (finish) distToFinishLine = Vector3.Distance(startPos, finish!.Position) - 1f;
        _UpdateProgress = true;
    }

    /// <summary>The bonus has been counted into the score: the final score and the level-complete panel.</summary>
    public void OnLevelCompleted()
    {
        float score = StatsManager.Instance ? StatsManager.Instance!._CurrentScore : 0f;
        if (_ScoreText) _ScoreText!.Value = "Score : " + StatsManager.ScoreDisplay(score);
        if (_LevelCompletePanel) _LevelCompletePanel!.SetActive(true);
    }
}
