/*
 * Tests the in-game display: height meter and its sliding label, progress bar, level numbers,
 * checkpoint marks and the level-complete panel. Start builds a full scene with known bands and
 * thresholds, lets a test adjust it, and runs one step. Most tests then move the arrow, step again
 * and read what UIManager wrote to the widgets; the rest call its event methods directly. Number
 * texts depend on the thread's culture, so the class pins it for each test and puts it back
 * afterwards.
 */
using System.Globalization;
using System.Numerics;
using Fletch.Engine;
using Fletch.Game.Tests.Flow;

namespace Fletch.Game.Tests.UI;

public class HudTests : IDisposable
{
    /// <summary>
    /// The field initializer runs before the constructor body, so this holds the culture from
    /// before the test changed it.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    /// <summary>
    /// Fixes the decimal point, so expected texts such as "3.0m" do not depend on the machine's
    /// regional settings.
    /// </summary>
    public HudTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public void Dispose() => CultureInfo.CurrentCulture = _culture;

    private sealed class Hud
    {
        public GameFixture F = null!;
        public UIManager UI = null!;
        public Text Height = null!;
        public Image Pointer = null!;
        public RectTransform Label = null!;
        public Image Fill = null!;
        public RectTransform Checkpoint = null!;
        public GameObject Panel = null!;
    }

    /// <summary>Stored level 6 of five authored levels: the first root, finish line at (0, 0, 100); the arrow starts at (1, 2, 3).</summary>
    private static (HeadlessHost host, Hud h) Start(Action<Hud>? configure = null)
    {
        var host = new HeadlessHost(GameModule.Headless());
        // The level is stored before the scene loads, so it is already there when the scene's
        // components look for it.
        PlayerPrefs.SetInt(DataStrings._Level, 6);
        var h = new Hud();
        host.Load("hud", _ =>
        {
            h.F = GameFixture.Build(levels: 5);
            h.F.Arrow._MaxHeight = 1000f;
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            h.UI = new GameObject("HUD").AddComponent<UIManager>();
            h.UI._CurrentLevelTxt = Ui<Text>("Current", canvas.Transform);
            h.UI._NextLevelTxt = Ui<Text>("Next", canvas.Transform);
            h.Fill = Ui<Image>("Fill", canvas.Transform);
            h.UI._ProgressFillImg = h.Fill;
            h.UI._Projectile = h.F.Arrow.Transform;
            h.Label = Ui<RectTransform>("HeightLabel", canvas.Transform);
            h.Label.AnchoredPosition = new Vector2(35f, 0f);
            h.UI._HeightTextParent = h.Label;
            h.Height = Ui<Text>("Height", h.Label.Transform);
            h.UI._HeightMeter = h.Height;
            h.Pointer = Ui<Image>("Pointer", h.Label.Transform);
            h.UI._HeightMeterPointer = h.Pointer;
            h.UI._Multiplier = 1f;
            h.UI._WarningHeight = 3f;
            // The two bands meet at height 10: heights 0 to 10 cover label positions -200 to 0,
            // and greater heights use the second pair of ranges.
            h.UI._WarningMinMaxHeight = new MinMaxFloat(0f, 10f);
            h.UI._WarningMinMaxYPos = new MinMaxFloat(-200f, 0f);
            h.UI._MinMaxHeight = new MinMaxFloat(10f, 50f);
            h.UI._MinMaxYPos = new MinMaxFloat(0f, 400f);
            h.Checkpoint = Ui<RectTransform>("Checkpoint", canvas.Transform);
            h.Checkpoint.GameObject.SetActive(false);
            h.UI._CheckpointPrefab = h.Checkpoint;
            h.Panel = new GameObject("LevelComplete");
            h.Panel.SetActive(false);
            h.UI._LevelCompletePanel = h.Panel;
            h.UI._ScoreText = Ui<Text>("FinalScore", h.Panel.Transform);
            // Runs after the defaults and before the first step, so a test can override a value
            // that is read during set-up.
            configure?.Invoke(h);
        });
        host.Step();
        return (host, h);
    }

    /// <summary>
    /// The RectTransform goes on first, and an existing component is preferred to a new one. Asking
    /// for a RectTransform therefore returns the one just added instead of adding a second.
    /// </summary>
    private static T Ui<T>(string name, Transform parent) where T : Component, new()
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        go.Transform.SetParent(parent, false);
        return go.GetComponent<T>() ?? go.AddComponent<T>();
    }

    /// <summary>
    /// The multiplier changes the text but not the height at which the warning starts. With a
    /// multiplier of 2, height 2.9 reads 5.8 and is still red, because the limit becomes 3 × 2 = 6.
    /// The limit itself counts as low.
    /// </summary>
    [Theory]
    [InlineData(1f, 3.0f, "3.0m", true)]   // at the warning height: red
    [InlineData(1f, 3.1f, "3.1m", false)]  // above it: blue
    [InlineData(2f, 2.9f, "5.8m", true)]   // the threshold scales with the multiplier too
    [InlineData(1f, 12.34f, "12.3m", false)]
    public void The_height_meter_reads_metres_and_turns_red_when_low(float multiplier, float y, string text, bool warning)
    {
        var (host, h) = Start(x => x.UI._Multiplier = multiplier);
        using var _ = host;
        h.F.Arrow.Transform.Position = new Vector3(0, y, 10);
        host.Step();
        Assert.Equal(text, h.Height.Value);
        var colour = warning ? Color.Red : Color.Blue;
        Assert.Equal((colour, colour), (h.Height.Color, h.Pointer.Color));
    }

    /// <summary>
    /// Two readings can round to the same tenth and still be formatted differently. If the text
    /// were refreshed only when the rounded tenth changed, going from 0.35 to 0.4 would leave
    /// "0.3m" on screen.
    /// </summary>
    [Theory]
    [InlineData(0.35f, 0.4f, "0.4m")]   // 0.35 reads 0.3 but rounds to 4 tenths, as 0.4 does
    [InlineData(1.45f, 1.4f, "1.4m")]
    [InlineData(2.65f, 2.6f, "2.6m")]
    public void The_height_text_follows_each_reading_without_lagging_a_tenth(float first, float second, string text)
    {
        var (host, h) = Start();
        using var _ = host;
        h.F.Arrow.Transform.Position = new Vector3(0, first, 10);
        host.Step();
        h.F.Arrow.Transform.Position = new Vector3(0, second, 10);
        host.Step();
        Assert.Equal(text, h.Height.Value);
    }

    [Theory]
    [InlineData("de-DE", 3.1f, "3,1m", "1,2X")]
    [InlineData("fr-FR", 12.34f, "12,3m", "1,2X")]
    [InlineData("en-US", 3.1f, "3.1m", "1.2X")]
    public void Shown_numbers_take_the_players_decimal_separator(string culture, float y, string height, string tile)
    {
        // Set before the scene is built, so set-up and later frames format with the same culture.
        // Dispose undoes it.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        var (host, h) = Start();
        using var _ = host;
        h.F.Arrow.Transform.Position = new Vector3(0, y, 10);
        host.Step();
        Assert.Equal(height, h.Height.Value);
        Assert.Equal(tile, BonusTile.Label(false, 1.2f));
    }

    /// <summary>
    /// The upper band scales the whole height, not the part above 10: 20 / 40 × 400 = 200, where
    /// measuring from 10 would give 100.
    /// </summary>
    [Theory]
    [InlineData(5f, -100f)]  // inside the warning band: -200 + 5 / 10 × 200
    [InlineData(10f, 0f)]    // the band's top still counts as the band
    [InlineData(20f, 200f)]  // above it the height itself is scaled: 0 + 20 / 40 × 400
    public void The_height_label_slides_along_its_band(float y, float anchoredY)
    {
        var (host, h) = Start();
        using var _ = host;
        h.F.Arrow.Transform.Position = new Vector3(0, y, 10);
        host.Step();
        Assert.Equal(new Vector2(35f, anchoredY), h.Label.AnchoredPosition);
    }

    /// <summary>
    /// A default band has zero width, so an unguarded division would give infinity or NaN. Height 5
    /// lies above the empty warning band's top of 0, so the upper range applies and the label rests
    /// at its lower end, 0, not at -200.
    /// </summary>
    [Fact]
    public void Unset_bands_leave_the_label_at_their_lower_end_instead_of_NaN()
    {
        var (host, h) = Start(x =>
        {
            x.UI._WarningMinMaxHeight = default;
            x.UI._MinMaxHeight = default;
        });
        using var _ = host;
        h.F.Arrow.Transform.Position = new Vector3(0, 5, 10);
        host.Step();
        Assert.Equal(new Vector2(35f, 0f), h.Label.AnchoredPosition);
    }

    [Fact]
    public void After_the_finish_line_the_height_meter_keeps_its_last_reading()
    {
        var (host, h) = Start();
        using var _ = host;
        h.F.Arrow.Transform.Position = new Vector3(0, 5, 10);
        host.Step();
        // From here the meter is frozen. Otherwise height 1 would read "1.0m", turn red and move
        // the label to -200 + 1 / 10 × 200 = -180.
        h.F.Game._FinishLineReached = true;
        h.F.Arrow.Transform.Position = new Vector3(0, 1, 20);
        host.Step(3);
        Assert.Equal("5.0m", h.Height.Value);
        Assert.Equal(Color.Blue, h.Height.Color);
        Assert.Equal(-100f, h.Label.AnchoredPosition.Y);
    }

    [Fact]
    public void Set_up_shows_the_authored_level_index_and_progress_fills_up_to_a_unit_before_the_line()
    {
        var (host, h) = Start();
        using var _ = host;
        // Stored level 6 wraps round the five authored levels to index 0, and the labels show that
        // index and the one after it.
        Assert.Equal(("0", "1"), (h.UI._CurrentLevelTxt!.Value, h.UI._NextLevelTxt!.Value));
        Assert.Equal(0f, h.Fill.FillAmount);

        var start = new Vector3(1, 2, 3);
        var towardLine = Vector3.Normalize(new Vector3(0, 0, 100) - start);
        // The bar is full one unit short of the line, so half of this reduced distance must read
        // exactly 0.5.
        float span = Vector3.Distance(start, new Vector3(0, 0, 100)) - 1f;
        h.F.Arrow.Transform.Position = start + towardLine * (span / 2f);
        host.Step();
        Assert.Equal(0.5f, h.Fill.FillAmount, 4);
        h.F.Arrow.Transform.Position = start + towardLine * span;
        host.Step();
        Assert.Equal(1f, h.Fill.FillAmount, 4);
        h.F.Game._FinishLineReached = true; // tracked after the line as well
        h.F.Arrow.Transform.Position = start + towardLine * (span + 20f);
        host.Step();
        // 20 units beyond the full mark the fill is still exactly 1, so progress is capped.
        Assert.Equal(1f, h.Fill.FillAmount);
    }

    [Fact]
    public void A_finish_line_within_a_unit_of_the_start_keeps_the_progress_bar_empty()
    {
        // The line is 0.5 from the start at z = 3, so taking off one unit leaves -0.5 and no
        // distance to divide by. The bar must stay at 0 even with the arrow far past the line.
        var (host, h) = Start(x => x.F.Game._LevelParent!.GetChild(0).GetComponent<LevelDetailScript>()!._FinishLine!.Position = new Vector3(1, 2, 3.5f));
        using var _ = host;
        h.F.Arrow.Transform.Position = new Vector3(1, 2, 30);
        host.Step();
        Assert.Equal(0f, h.Fill.FillAmount);
    }

    [Fact]
    public void The_level_complete_panel_shows_the_integer_part_of_the_score()
    {
        var (host, h) = Start();
        using var _ = host;
        // 187.9 tells truncation from rounding, which would show 188.
        h.F.Stats._CurrentScore = 187.9f;
        h.UI.OnLevelCompleted();
        Assert.Equal("Score : 187", h.UI._ScoreText!.Value);
        Assert.True(h.Panel.ActiveSelf);
    }

    /// <summary>
    /// Four sections need three marks, at 100 / 4 = 25, 50 and 75 along the bar's own axis. The
    /// expected array lists X and Y in turn.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 0f, 25f, 0f, 50f, 0f, 75f }, true)]
    [InlineData(false, new[] { 25f, 0f, 50f, 0f, 75f, 0f }, false)] // the template's own (inactive) state
    public void Checkpoint_marks_divide_the_bar_into_sections(bool vertical, float[] xy, bool shown)
    {
        var (host, h) = Start(x => x.UI._IsProgressVertical = vertical);
        using var _ = host;
        h.UI.OnLevelStarted(1);
        // A level of one section adds no mark, so the one match is the template itself.
        Assert.Equal(1, h.Checkpoint.Transform.Parent!.Children.Count(c => c.GameObject.Name.StartsWith("Checkpoint", StringComparison.Ordinal)));
        h.UI.OnLevelStarted(4);
        var marks = h.Checkpoint.Transform.Parent.Children
            .Where(c => c.GameObject.Name.StartsWith("Checkpoint", StringComparison.Ordinal) && c != h.Checkpoint.Transform)
            .Select(c => c.GetComponent<RectTransform>()!).ToList();
        // Comparing the flattened list also checks the number of marks and their order.
        Assert.Equal(xy, marks.SelectMany(m => new[] { m.AnchoredPosition.X, m.AnchoredPosition.Y }));
        Assert.All(marks, m => Assert.Equal(shown, m.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_completed_section_fills_the_bar_to_its_share_in_half_a_second()
    {
        // With no projectile there is no arrow progress to write to the bar, which leaves the
        // section fill as the thing under test.
        var (host, h) = Start(x => x.UI._Projectile = null);
        using var _ = host;
        h.Fill.FillAmount = 0f;
        h.UI.OnLevelStarted(4);
        h.UI.SectionCompleted(1);
        host.StepSeconds(0.25f);
        // Half-way through, the fill must have left 0 without having reached its target of 1 / 4.
        Assert.InRange(h.Fill.FillAmount, 0.01f, 0.249f);
        host.StepSeconds(0.3f);
        // 0.55 s is past the half second, and the fill must land on exactly 0.25, with no
        // overshoot or remainder.
        Assert.Equal(0.25f, h.Fill.FillAmount);
    }
}
