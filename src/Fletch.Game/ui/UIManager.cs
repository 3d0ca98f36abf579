using System.Globalization;
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// The in-level HUD: progress toward the finish line, the two level texts, the height meter and
/// the level-complete panel. The height meter follows the arrow until the finish line and then
/// keeps its last reading; the progress bar is tracked from set-up to the end of the scene.
/// </summary>
public class UIManager : Behaviour
{
    public static ref UIManager? Instance => ref Singleton.Slot<UIManager>();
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
    private int totalSubsections = 1;
    private float _Height;
    private float distToFinishLine;
    private float currentDist;
    private Vector3 startPos;
    private bool _UpdateProgress;

    /// <summary>The height label's colour at or below the warning height, and above it.</summary>
    public static readonly Color WarningColor = Color.Red;
    public static readonly Color SafeColor = Color.Blue;

    public override void Awake()
    {
        Singleton.Claim(ref Instance, this);
        // The readings a flight shows (the arrow stays under its ceiling), made at load.
        Span<char> reading = stackalloc char[32];
        for (int tenths = -50; tenths <= 400; tenths++)
            if (TryFormatReading(tenths / 10f, reading, out int n)) _readings.Add(reading[..n]);
        if (TryFormatReading(-0.01f, reading, out int z)) _readings.Add(reading[..z]);
    }

    private readonly TextCache _readings = new();

    /// <summary>"12.5m": the height to one decimal in the player's culture, and the unit.</summary>
    private static bool TryFormatReading(float height, Span<char> into, out int length)
    {
        if (!height.TryFormat(into, out length, "F1", CultureInfo.CurrentCulture) || length >= into.Length) return false;
        into[length++] = 'm';
        return true;
    }

    /// <summary>
    /// Set-up at the start of a level, once the level descriptor is bound: the level texts show
    /// the authored level's index in the cycle (0 and 1 on the first one), and progress is
    /// measured from the tracked object's position now to one unit short of the finish line.
    /// </summary>
    public void SetLevelInfo()
    {
        int level = LevelManager.Instance ? LevelManager.Instance._InternalLevel : 0;
        if (_CurrentLevelTxt) _CurrentLevelTxt.Value = level.ToString(CultureInfo.CurrentCulture);
        if (_NextLevelTxt) _NextLevelTxt.Value = (level + 1).ToString(CultureInfo.CurrentCulture);
        if (_Projectile) startPos = _Projectile.Position;
        var finish = GameManager.Instance ? GameManager.Instance._CurrentLevelScript?._FinishLine : null;
        if (finish) distToFinishLine = Vector3.Distance(startPos, finish.Position) - 1f;
        _UpdateProgress = true;
    }

    public override void Update()
    {
        var game = GameManager.Instance;
        if (!game || !game._FinishLineReached) UpdateHeightMeter(game ? game._ArrowController : null);
        if (_UpdateProgress) UpdateProgress();
    }

    private void UpdateHeightMeter(ArrowController? arrow)
    {
        if (!arrow) return;
        _Height = arrow.Transform.Position.Y * _Multiplier;
        var colour = _Height <= _Multiplier * _WarningHeight ? WarningColor : SafeColor;
        if (_HeightMeter)
        {
            _HeightMeter.Color = colour;
            // The reading is formatted on the stack and compared with the shown text, so the
            // text changes exactly when what it reads does; its string is the one kept for it.
            Span<char> reading = stackalloc char[32];
            if (TryFormatReading(_Height, reading, out int n))
            {
                if (!reading[..n].SequenceEqual(_HeightMeter.Value)) _HeightMeter.Value = _readings.Get(reading[..n]);
            }
            else _HeightMeter.Value = string.Create(CultureInfo.CurrentCulture, $"{_Height:F1}m");
        }
        if (_HeightMeterPointer) _HeightMeterPointer.Color = colour;
        if (_HeightTextParent)
        {
            // The band is chosen by its top height; the height itself (not its distance from the
            // band's bottom) is scaled into the band's span.
            float y = _WarningMinMaxHeight.max >= _Height
                ? _WarningMinMaxYPos.min + Ratio(_Height, _WarningMinMaxHeight.range) * _WarningMinMaxYPos.range
                : _MinMaxYPos.min + Ratio(_Height, _MinMaxHeight.range) * _MinMaxYPos.range;
            _HeightTextParent.AnchoredPosition = _HeightTextParent.AnchoredPosition with { Y = y };
        }
    }

    /// <summary>A height band of no span (unset scene data) puts the label at the band's lower end instead of NaN.</summary>
    private static float Ratio(float value, float span) => span != 0f ? value / span : 0f;

    private void UpdateProgress()
    {
        if (!_Projectile) return;
        currentDist = Vector3.Distance(startPos, _Projectile.Position);
        // No distance to cover (a finish line at or within a unit of the start) keeps the bar empty.
        float fill = distToFinishLine > 0f ? currentDist / distToFinishLine : 0f;
        if (_ProgressFillImg) _ProgressFillImg.FillAmount = fill;
    }

    /// <summary>
    /// Splits the progress bar into <paramref name="sections"/> segments and marks the inner
    /// boundaries with copies of the checkpoint template, under the template's own parent. The
    /// vertical layout shows each copy; the horizontal one leaves it as active as the template.
    /// </summary>
    public void OnLevelStarted(int sections)
    {
        totalSubsections = sections;
        if (!_CheckpointPrefab || sections <= 1) return;
        float segment = _ProgressBarLenght / totalSubsections;
        for (int i = 1; i < totalSubsections; i++)
        {
            var mark = Instantiate(_CheckpointPrefab, _CheckpointPrefab.Transform.Parent);
            float along = MathF.Min(_ProgressBarLenght, segment * i);
            if (_IsProgressVertical)
            {
                mark.AnchoredPosition = new Vector2(0f, along);
                mark.GameObject.SetActive(true);
            }
            else
            {
                mark.AnchoredPosition = new Vector2(along, 0f);
            }
        }
    }

    /// <summary>Fills the bar to the end of section <paramref name="currentSection"/> over half a second.</summary>
    public void SectionCompleted(int currentSection)
    {
        if (!_ProgressFillImg || totalSubsections <= 0) return;
        _ProgressFillImg.TweenFillAmount((float)currentSection / totalSubsections, 0.5f);
    }

    /// <summary>The bonus has been counted into the score: the final score and the level-complete panel.</summary>
    public void OnLevelCompleted()
    {
        float score = StatsManager.Instance ? StatsManager.Instance._CurrentScore : 0f;
        LogLevelComplete(score);
        if (_ScoreText) _ScoreText.Value = "Score : " + StatsManager.ScoreDisplay(score);
        Live(_LevelCompletePanel)?.SetActive(true);
    }

    /// <summary>"level complete: score 51", written on the stack and logged from there.</summary>
    private static void LogLevelComplete(float score)
    {
        const string Prefix = "level complete: score ";
        Span<char> line = stackalloc char[Prefix.Length + 24];
        Prefix.CopyTo(line);
        long shown = (long)MathF.Truncate(score);
        if (shown.TryFormat(line[Prefix.Length..], out int n, provider: System.Globalization.CultureInfo.InvariantCulture))
            Log.Info(line[..(Prefix.Length + n)]);
        else
            Log.Info(Prefix + StatsManager.ScoreDisplay(score));
    }
}
