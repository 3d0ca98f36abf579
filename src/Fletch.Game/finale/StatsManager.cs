using System.Collections;
using System.Globalization;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// Keeps the level's score (a float, shown everywhere as its integer part) and shows it: a +1
/// popup per enemy hit, coins, and the bonus tile's multiplier with a short count-up that ends in
/// the level-complete panel. The score lives only for the current scene.
/// </summary>
public class StatsManager : Behaviour
{
    public static ref StatsManager? Instance => ref Singleton.Slot<StatsManager>();
    public Text? _ScoreText;
    public GameObject? _ScoreAddedPrefab;
    public GameObject? _BonusMultiplierObj;
    public GameObject? _BonusTxt;
    public float _EnemyHitScore = 10f;
    public float _CurrentScore;

    /// <summary>How long a +1 popup stays before it is destroyed.</summary>
    public const float PopupLifetime = 3f;

    /// <summary>Popups made at load: hits within one <see cref="PopupLifetime"/> of each other.</summary>
    public const int ReservedPopups = 12;

    private const float HitValue = 1f;
    private static readonly string HitText = "+" + HitValue.ToString(CultureInfo.InvariantCulture);

    public override void Awake()
    {
        Singleton.Claim(ref Instance, this);
        if (_ScoreAddedPrefab) TemplatePool.Reserve(_ScoreAddedPrefab, ReservedPopups);
        KeepScoreTexts(0, ScoresKeptAtLoad);
        _countUps.Add(new CountUp(this));
    }

    /// <summary>Scores whose texts are made at load: more than a level's hits and coins come to.</summary>
    public const int ScoresKeptAtLoad = 1000;

    private readonly TextCache _scoreTexts = new();

    /// <summary>Makes the texts of the scores from <paramref name="from"/> to <paramref name="to"/> now (at most a few thousand).</summary>
    private void KeepScoreTexts(long from, long to)
    {
        Span<char> digits = stackalloc char[24];
        from = Math.Max(0L, from);
        to = Math.Min(to, from + 5000);
        for (long v = from; v <= to; v++)
            if (v.TryFormat(digits, out int n, provider: CultureInfo.InvariantCulture)) _scoreTexts.Add(digits[..n]);
    }

    /// <summary>
    /// An enemy went down: one point and a +1 popup. <paramref name="add"/> (the callers pass the
    /// stickman's height) does not change the amount; every hit is worth exactly 1.
    /// </summary>
    public void OnEnemyHit(float add)
    {
        const float amount = HitValue;
        GameObject? popup = null;
        if (_ScoreAddedPrefab)
        {
            // Under the template's own parent, keeping its layout; any motion is the template's own.
            popup = TemplatePool.Take(_ScoreAddedPrefab, _ScoreAddedPrefab.Transform.Parent);
            var label = popup.Transform.Find("Score")?.GetComponent<Text>();
            if (label) label.Value = HitText;
        }
        _CurrentScore += amount;
        if (popup)
        {
            popup.SetActive(true);
            TemplatePool.Return(popup, PopupLifetime);
        }
        UpdatePercentageText();
        Live(ComboCounter.Instance)?.OnEnemyHit();
    }

    /// <summary>Adds <paramref name="count"/> points; 0 only refreshes the display.</summary>
    public void AddCoin(int count)
    {
        if (_ScoreText) _ScoreText.MaxSize = 144f;
        _CurrentScore += count;
        UpdatePercentageText();
    }

    /// <summary>Shows the multiplier banner and counts the score up to score × <paramref name="bonusMultiplier"/>.</summary>
    public void GiveBonusReward(float bonusMultiplier)
    {
        if (_BonusMultiplierObj)
        {
            var label = _BonusMultiplierObj.Transform.Find("Score")?.GetComponent<Text>();
            if (label) label.Value = BannerText(bonusMultiplier);
            _BonusMultiplierObj.SetActive(true);
        }
        StartCoroutine(ShowBonusReward(bonusMultiplier));
    }

    private static readonly WaitForSeconds BonusDelay = new(0.5f);

    // The banner's "X" and multiplier, made once per multiplier (in the culture it was made in);
    // a level has a few tiles, so a short list is looked through.
    private readonly List<(float Multiplier, string Text)> _bannerTexts = new(8);
    private CultureInfo? _bannerCulture;

    private string BannerText(float multiplier)
    {
        var culture = CultureInfo.CurrentCulture;
        if (!ReferenceEquals(culture, _bannerCulture))
        {
            _bannerTexts.Clear();
            _bannerCulture = culture;
        }
        foreach (var (m, kept) in _bannerTexts)
            if (m.Equals(multiplier)) return kept;
        string text = "X" + multiplier.ToString(culture);
        _bannerTexts.Add((multiplier, text));
        return text;
    }

    // Count-ups made before, each free again once its run and its tween are over.
    private readonly List<CountUp> _countUps = new(2);

    /// <summary>
    /// Half a second later, a 2-second count-up from the score held at that moment to that score
    /// times the multiplier; at its end the HUD shows the level-complete panel. Two count-ups may
    /// overlap: each starts from the score of its own moment, so their effects multiply.
    /// </summary>
    public IEnumerator ShowBonusReward(float bonusMultiplier)
    {
        CountUp? run = null;
        foreach (var c in _countUps)
            if (c.Free) { run = c; break; }
        if (run is null) _countUps.Add(run = new CountUp(this));
        run.Begin(bonusMultiplier);
        return run;
    }

    /// <summary>
    /// The bonus count-up as a timed sequence, kept and run again: it waits <see cref="BonusDelay"/>,
    /// then tweens the score from its value at that moment to that value times the multiplier,
    /// writing the score text on each update and opening the level-complete panel at the end.
    /// </summary>
    private sealed class CountUp : IEnumerator
    {
        private readonly StatsManager _stats;
        private readonly Func<float> _start;
        private readonly Action<float> _set;
        private readonly Action _update;
        private static readonly Action Done = static () => Live(UIManager.Instance)?.OnLevelCompleted();
        private float _multiplier, _from;
        private int _step = 2;
        private bool _handedOut;
        private Tweener? _tween;

        public CountUp(StatsManager stats)
        {
            _stats = stats;
            _start = () => _from;
            _set = v => _stats._CurrentScore = v;
            _update = stats.UpdatePercentageText;
        }

        /// <summary>Its last run ended and its tween is over: nothing holds it now.</summary>
        public bool Free => !_handedOut && (_tween is null || !_tween.IsActive);

        public object? Current { get; private set; }

        public void Begin(float multiplier)
        {
            _multiplier = multiplier;
            _step = 0;
            _handedOut = true;
            Current = null;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    _step = 1;
                    Current = BonusDelay;
                    return true;
                case 1:
                    _step = 2;
                    Current = null;
                    _handedOut = false;
                    _from = _stats._CurrentScore;
                    // The count-up's texts are made now, in one frame, rather than one in each frame it shows.
                    _stats.KeepScoreTexts((long)MathF.Truncate(_from), (long)MathF.Truncate(_from * _multiplier));
                    _tween = Tween.To(_start, _set, _from * _multiplier, 2f, _tween)
                        .SetTarget(_stats)
                        .OnUpdate(_update)
                        .OnComplete(Done);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>Keeps the host's run summary in step with the score, however it changed this frame.</summary>
    public override void LateUpdate() => GameReport.Score = _CurrentScore;

    /// <summary>Writes the integer part of the score to the score text.</summary>
    public void UpdatePercentageText()
    {
        if (!_ScoreText) return;
        Span<char> digits = stackalloc char[24];
        long shown = (long)MathF.Truncate(_CurrentScore);
        _ScoreText.Value = shown.TryFormat(digits, out int n, provider: CultureInfo.InvariantCulture)
            ? _scoreTexts.Get(digits[..n])
            : ScoreDisplay(_CurrentScore);
    }

    /// <summary>A score as the screen shows it: its integer part (toward zero), as digits.</summary>
    public static string ScoreDisplay(float score) => ((long)MathF.Truncate(score)).ToString(CultureInfo.InvariantCulture);
}
