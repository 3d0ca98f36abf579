/*
 * Drives StatsManager through enemy hits, coins and bonus multipliers, and reads the outcome from
 * the score, its label, the popups, the banner and the level complete panel. Start builds that
 * small HUD in a headless host and runs one frame; the test then owns the host and must dispose of
 * it. A bonus plays out over frames: a wait of about half a second, a count-up, then the panel, so
 * the tests step the host to moments on either side of each change. The allocation tests read the
 * current thread's byte counter around those steps.
 */
using Fletch.Engine;

namespace Fletch.Game.Tests.Finale;

// Counts allocations in two of its tests, so it runs in the collection that runs alone.
[Collection(AllocationCountCollection.Name)]
public class ScoreTests
{
    /// <summary>
    /// The fields are filled inside the load callback, so they are usable only once Start has
    /// returned.
    /// </summary>
    private sealed class Hud
    {
        public StatsManager Stats = null!;
        public UIManager Ui = null!;
        public Text ScoreText = null!;
        public GameObject PopupTemplate = null!;
        public GameObject Banner = null!;
        public Transform PopupParent = null!;
    }

    private static (HeadlessHost, Hud) Start(float score = 0f)
    {
        var host = new HeadlessHost(GameModule.Headless());
        var hud = new Hud();
        host.Load("score", _ =>
        {
            hud.Stats = new GameObject("Stats").AddComponent<StatsManager>();
            hud.Stats._CurrentScore = score;
            hud.ScoreText = new GameObject("ScoreText").AddComponent<Text>();
            hud.Stats._ScoreText = hud.ScoreText;
            hud.PopupParent = new GameObject("Popups").Transform;
            // The template sits under the same parent as the popups made from it, so a test that
            // counts popups has to filter it out.
            hud.PopupTemplate = WithScoreChild("ScoreAdded", hud.PopupParent);
            hud.Stats._ScoreAddedPrefab = hud.PopupTemplate;
            hud.Banner = WithScoreChild("BonusBanner", null);
            hud.Stats._BonusMultiplierObj = hud.Banner;
            hud.Ui = new GameObject("HUD").AddComponent<UIManager>();
            hud.Ui._ScoreText = new GameObject("FinalScore").AddComponent<Text>();
            // Starts hidden, so finding it active later shows that a bonus ran to its end.
            hud.Ui._LevelCompletePanel = PlayerInactive("LevelComplete");
        });
        host.Step();
        return (host, hud);
    }

    private static GameObject PlayerInactive(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// The child must be called "Score", because Label looks the text up by that name.
    /// </summary>
    private static GameObject WithScoreChild(string name, Transform? parent)
    {
        var go = PlayerInactive(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        var label = new GameObject("Score");
        label.Transform.SetParent(go.Transform, false);
        label.AddComponent<Text>();
        return go;
    }

    private static string Label(GameObject o) => o.Transform.Find("Score")!.GetComponent<Text>()!.Value;

    [Fact]
    public void Ten_enemy_hits_add_ten_whatever_the_heights_with_ten_plus_one_popups_gone_after_3_s()
    {
        var (host, hud) = Start();
        using var _ = host;
        // Zero, negative and very large heights are mixed in to show that the height has no say:
        // each hit is worth 1.
        foreach (var height in new[] { 0f, 1f, 2.5f, 7f, -3f, 100f, 0.1f, 5f, 5f, 9f })
            hud.Stats.OnEnemyHit(height);

        Assert.Equal(10f, hud.Stats._CurrentScore);
        Assert.Equal("10", hud.ScoreText.Value);
        // Copied to a list now, so the checks after the 3 s look at these same ten objects
        // whatever has become of them under the parent.
        var popups = hud.PopupParent.Children.Select(c => c.GameObject).Where(g => g != hud.PopupTemplate).ToList();
        Assert.Equal(10, popups.Count);
        Assert.All(popups, p => { Assert.True(p.ActiveSelf); Assert.Equal("+1", Label(p)); });

        host.StepSeconds(2.9f);
        Assert.All(popups, p => Assert.True(p));
        host.StepSeconds(0.2f);
        Assert.All(popups, p => Assert.False(p.ActiveInHierarchy)); // back in their pool
        Assert.True(hud.PopupTemplate);
        Assert.False(hud.PopupTemplate.ActiveSelf);
    }

    [Fact]
    public void Coins_add_their_count_and_set_the_best_fit_maximum()
    {
        var (host, hud) = Start(score: 4.7f);
        using var _ = host;
        // Adding nothing still refreshes the label, which drops the fraction: 4.7 reads "4". After
        // 1 and 3 more the score is 8.7 and reads "8", where rounding would give "9".
        hud.Stats.AddCoin(0);
        Assert.Equal(4.7f, hud.Stats._CurrentScore);
        Assert.Equal("4", hud.ScoreText.Value);
        Assert.Equal(144f, hud.ScoreText.MaxSize);
        hud.Stats.AddCoin(1);
        hud.Stats.AddCoin(3);
        Assert.Equal("8", hud.ScoreText.Value);
    }

    [Fact]
    public void A_bonus_of_1_4_on_37_counts_up_to_51_and_shows_the_level_complete_panel()
    {
        var (host, hud) = Start(score: 37f);
        using var _ = host;
        hud.Stats.GiveBonusReward(1.4f);
        Assert.True(hud.Banner.ActiveSelf);
        Assert.Equal("X1.4", Label(hud.Banner));

        // Still inside the wait, so the score has not moved.
        host.StepSeconds(0.45f);
        Assert.Equal(37f, hud.Stats._CurrentScore);
        host.StepSeconds(1.5f); // in the middle of the count-up
        int shown = int.Parse(hud.ScoreText.Value, System.Globalization.CultureInfo.InvariantCulture);
        // Leaves out both 37 and 51, so a label that has not started or has already finished
        // fails.
        Assert.InRange(shown, 38, 50);
        Assert.False(hud.Ui._LevelCompletePanel!.ActiveSelf);

        host.StepSeconds(0.7f);
        // 37 × 1.4 = 51.8: the score keeps the fraction while the label and the panel show 51.
        Assert.Equal(37f * 1.4f, hud.Stats._CurrentScore, 4);
        Assert.Equal("51", hud.ScoreText.Value);
        Assert.True(hud.Ui._LevelCompletePanel.ActiveSelf);
        Assert.Equal("Score : 51", hud.Ui._ScoreText!.Value);
        Assert.Contains(host.LogSink.Lines, l => l.Message == "level complete: score 51");
    }

    [Fact]
    public void The_score_label_and_its_bonus_count_up_make_no_string_per_frame()
    {
        var (host, hud) = Start(score: 120f);
        using var _ = host;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 40; i++) hud.Stats.AddCoin(1);
        // Zero bytes over 40 coins means the strings for 121 to 160 were there before the loop.
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("160", hud.ScoreText.Value);

        hud.Stats.GiveBonusReward(3f); // its texts are made here, at once
        // Steps past the wait, so the 60 measured frames fall within the count-up from 120 towards
        // 360.
        host.StepSeconds(0.6f);
        before = GC.GetAllocatedBytesForCurrentThread();
        string? last = null;
        int changes = 0;
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            // Compares references, which allocates nothing. The count proves the label really was
            // changing, since a label standing still would also allocate zero bytes.
            if (!ReferenceEquals(last, hud.ScoreText.Value)) changes++;
            last = hud.ScoreText.Value;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0L, allocated);
        Assert.True(changes > 30, $"the count-up showed {changes} scores");
        Assert.Equal(StatsManager.ScoreDisplay(hud.Stats._CurrentScore), hud.ScoreText.Value);
    }

    [Fact]
    public void Later_bonus_count_ups_reuse_the_first_ones_run_and_tween_and_count_the_same()
    {
        var (host, hud) = Start(score: 40f);
        using var _ = host;
        Coroutine.Reserve(8);
        // This first run is left unmeasured, so what it sets up for reuse does not count against
        // the later ones.
        hud.Stats.GiveBonusReward(2f);
        host.StepSeconds(3f);
        Assert.Equal(("80", true), (hud.ScoreText.Value, hud.Ui._LevelCompletePanel!.ActiveSelf));

        // Three more, each measured from the award to just before its end. A collection made by
        // another thread can leave a few bytes in this thread's count: the fewest is the count-up's.
        long fewest = long.MaxValue;
        float score = 80f;
        for (int round = 0; round < 3; round++)
        {
            // Hidden again each round, or the panel left open by the previous bonus would satisfy
            // the check at the end.
            hud.Ui._LevelCompletePanel.SetActive(false);
            host.Step(3);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            hud.Stats.GiveBonusReward(2f);
            host.StepSeconds(0.45f);
            // Kept in a local and asserted after the measurement, so the assert's own allocations
            // stay out of the count.
            float waited = hud.Stats._CurrentScore;
            host.Step((int)(1.9f / host.FrameTime)); // to just before the count-up's end
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - a0);

            Assert.Equal(score, waited);
            // With a score of 80 this asks for 140 to 159.99: nearly done, but not finished.
            Assert.InRange(hud.Stats._CurrentScore, 1.75f * score, 2f * score - 0.01f);
            Assert.False(hud.Ui._LevelCompletePanel.ActiveSelf);
            host.StepSeconds(0.4f);
            score *= 2f;
            Assert.Equal((StatsManager.ScoreDisplay(score), true), (hud.ScoreText.Value, hud.Ui._LevelCompletePanel.ActiveSelf));
        }
        Assert.Equal("X2", Label(hud.Banner));
        Assert.Equal(0L, fewest);
    }

    [Fact]
    public void Overlapping_bonuses_multiply()
    {
        var (host, hud) = Start(score: 10f);
        using var _ = host;
        hud.Stats.GiveBonusReward(2f);
        host.StepSeconds(1f); // the first count-up is half way
        // Given at 1 s, its wait ends at about 1.5 s, while the first count-up is still running.
        hud.Stats.GiveBonusReward(3f);
        host.StepSeconds(3f);
        // The second one started from the score when its own wait ended, between 10 and 20.
        Assert.InRange(hud.Stats._CurrentScore, 3f * 10f, 3f * 20f);
        // 60 is 10 × 2 × 3, the result if the second bonus had started only after the first was
        // complete.
        Assert.NotEqual(60f, hud.Stats._CurrentScore);
        Assert.Equal(StatsManager.ScoreDisplay(hud.Stats._CurrentScore), hud.ScoreText.Value);
    }

    [Fact]
    public void A_score_of_zero_stays_zero_after_any_bonus()
    {
        var (host, zero) = Start(score: 0f);
        using var _ = host;
        zero.Stats.GiveBonusReward(5f);
        host.StepSeconds(3f);
        Assert.Equal(0f, zero.Stats._CurrentScore);
        Assert.Equal("0", zero.ScoreText.Value);
        // The panel's text is written even though the count-up had nothing to count.
        Assert.Equal("Score : 0", zero.Ui._ScoreText!.Value);
    }
}
