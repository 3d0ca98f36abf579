/*
 * Checks what the first moments of a level set in motion: the HUD numbers, the archer's throw, and
 * the freeze with its hint panels. Each test adds its extra objects in the same load callback as
 * the fixture, so that they exist before the first frame starts the level. The throw test then
 * steps through time in stages and checks the state after each.
 */
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.Flow;

public class LevelStartTests
{
    [Fact]
    public void Starting_a_level_sets_up_the_HUD_with_the_authored_index()
    {
        using var host = new HeadlessHost(GameModule.Headless());
        // With five roots, level 6 wraps to index (6 - 1) % 5 = 0.
        PlayerPrefs.SetInt(DataStrings._Level, 6);
        UIManager? ui = null;
        host.Load("game", _ =>
        {
            GameFixture.Build(levels: 5);
            ui = new GameObject("HUD").AddComponent<UIManager>();
            ui._CurrentLevelTxt = new GameObject("Current").AddComponent<Text>();
            ui._NextLevelTxt = new GameObject("Next").AddComponent<Text>();
        });
        host.Step();
        // The HUD shows the root index and the index plus one, while the start event below carries
        // the player's number 6.
        Assert.Equal(("0", "1"), (ui!._CurrentLevelTxt!.Value, ui._NextLevelTxt!.Value));
        Assert.Equal(["start level=6"], host.Analytics.Events);
    }

    [Theory]
    [InlineData(0, true)]   // first play: both hint panels, and the tutorial is marked seen
    [InlineData(1, false)]  // later plays: only the archer's panel
    public void Starting_a_level_throws_the_arrow_and_freezes_the_game_after_the_release(int tutorialSeen, bool firstPanel)
    {
        using var host = new HeadlessHost(GameModule.Headless());
        PlayerPrefs.SetInt(DataStrings._Tutorial, tutorialSeen);
        GameFixture? f = null;
        ArcherController? archer = null;
        GameObject? archerPanel = null, gamePanel = null;
        host.Load("game", _ =>
        {
            f = GameFixture.Build();
            archer = new GameObject("Archer").AddComponent<ArcherController>();
            // The archer and the game controller share one arrow, so the throw is visible on the
            // fixture's arrow.
            archer._ArrowController = f.Arrow;
            archer._ThrowWait = 0.3f;
            archerPanel = new GameObject("ArcherHint");
            archerPanel.SetActive(false);
            archer._TutorialPanel = archerPanel;
            gamePanel = new GameObject("FirstPlayHint");
            gamePanel.SetActive(false);
            f.Game._TutorialPanel = gamePanel;
            f.Game._ArcherController = archer;
        });
        // The level has started, but the throw wait has not passed, so time runs normally and the
        // arrow rests.
        host.Step();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(archer!._Touching);
        Assert.False(f!.Arrow._Move);

        // Just past the 0.3 s throw wait: the arrow flies, and the freeze has not come yet.
        host.StepSeconds(0.32f);
        Assert.True(f.Arrow._Move);
        Assert.True(archer._ArrowReleased);
        Assert.False(archerPanel!.ActiveSelf);

        host.StepSeconds(0.42f);
        // The physics step goes to 0 together with the time scale.
        Assert.Equal((0f, 0f), (Time.TimeScale, Time.FixedDeltaTime));
        Assert.True(archerPanel.ActiveSelf);
        Assert.Equal(firstPanel, gamePanel!.ActiveSelf);
        // This holds for both rows: the first play writes 1, and a later play already had it.
        Assert.Equal(1, PlayerPrefs.GetInt(DataStrings._Tutorial));
    }
}
