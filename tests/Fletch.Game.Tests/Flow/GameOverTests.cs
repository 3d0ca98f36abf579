/*
 * Covers the ways a round ends or is interrupted: losing, retrying, completing the level, and the
 * wind changes when the finger goes down or up. Most tests take a started level from the fixture,
 * call one method of the game controller and step the host to see its delayed effects. Those
 * delays run on game time, so the time scale decides whether they advance. Retry instead needs a
 * named scene source, so that the scene can be built a second time.
 */
using Fletch.Engine;

namespace Fletch.Game.Tests.Flow;

public class GameOverTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_lost_level_reports_stops_the_arrow_and_shows_the_panel_one_second_later(bool vibration)
    {
        var (host, f) = GameFixture.Start(vibration);
        using var _ = host;
        f.Arrow._Move = true;
        // The report expects 37: the score is cut to a whole number, not rounded to 38.
        f.Stats._CurrentScore = 37.9f;
        Time.TimeScale = 0.2f;
        Time.FixedDeltaTime = 0.004f;

        f.Game.OnGameOver();
        Assert.True(f.Game._GameOver);
        Assert.False(f.Arrow._Move);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.004f, Time.FixedDeltaTime); // the physics step is left alone
        Assert.Equal(["start level=12", "finish success=false score=37 level=12"], host.Analytics.Events);
        Assert.Equal(vibration ? ["Failure"] : [], host.Haptics.Played);

        // 0.95 s falls just short of the one-second delay and the next 0.1 s crosses it.
        host.StepSeconds(0.95f);
        Assert.False(f.GameOverPanel.ActiveSelf);
        host.StepSeconds(0.1f);
        Assert.True(f.GameOverPanel.ActiveSelf);
    }

    [Fact]
    public void The_game_over_panel_waits_while_time_is_frozen()
    {
        var (host, f) = GameFixture.Start(vibration: true);
        using var _ = host;
        f.Game.OnGameOver();
        Time.TimeScale = 0f; // a pause after the loss holds the delayed call
        host.StepSeconds(3f);
        Assert.False(f.GameOverPanel.ActiveSelf);
        Time.TimeScale = 1f;
        // No frame ran between the loss and the freeze, so the whole second is still to wait after
        // time resumes.
        host.StepSeconds(1.05f);
        Assert.True(f.GameOverPanel.ActiveSelf);
    }

    [Fact]
    public void Retry_reloads_the_scene_with_the_same_level_number()
    {
        // The builder is registered under a name because a reload has to run it again and produce
        // new objects.
        var source = new CodeSceneSource().Add("game", _ => GameFixture.Build());
        using var host = new HeadlessHost(GameModule.Headless(new HeadlessOptions { SceneSources = [source] }));
        PlayerPrefs.SetInt(DataStrings._Level, 2);
        host.Load("game");
        host.Step();
        var first = GameManager.Instance!;
        first.OnGameOver();
        // The retry takes effect during the next step, not inside this call, so the old controller
        // is still usable here.
        first.RetryLevel();
        host.Step();
        // The variable still holds a reference; a destroyed object converts to false, which shows
        // that the old scene is gone.
        Assert.False(first);
        Assert.False(GameManager.Instance!._GameOver);
        // The reloaded scene needs a frame of its own before its level starts and sends the second
        // start event.
        host.Step();
        Assert.Equal(2, PlayerPrefs.GetInt(DataStrings._Level));
        Assert.Equal(["start level=2", "finish success=false score=0 level=2", "start level=2"], host.Analytics.Events);
        // The player's number stays 2, and (2 - 1) % 3 gives root index 1.
        Assert.Equal((2, 1), (LevelManager.Instance!._ExternalLevel, LevelManager.Instance._InternalLevel));
    }

    [Fact]
    public void Pressing_and_lifting_the_finger_switches_the_wind_and_shows_a_hidden_one()
    {
        var (host, f) = GameFixture.Start(vibration: true);
        using var _ = host;
        // The wind is hidden before the press, and again before the last call below, to show that
        // both handlers switch it back on as well as setting its rate.
        f.Wind.GameObject.SetActive(false);
        f.Game.OnInputSlow();
        Assert.True(f.Wind.GameObject.ActiveSelf);
        Assert.Equal(10f, f.Wind.EmissionRate);
        f.Game.OnNormalTimeScale();
        Assert.Equal(40f, f.Wind.EmissionRate);
        f.Wind.GameObject.SetActive(false);
        f.Game.OnNormalTimeScale();
        Assert.True(f.Wind.GameObject.ActiveSelf);
    }

    [Fact]
    public void Level_completion_shows_the_celebration_at_the_landing_point_0_2_s_later()
    {
        var (host, f) = GameFixture.Start(vibration: true);
        using var _ = host;
        f.Game.OnLevelCompleted();
        Assert.True(f.Game._LevelCompleted);
        Assert.False(f.Wind.GameObject.ActiveSelf);
        // The arrow stands at (1, 2, 3), so the celebration sits 0.2 above it. It is placed at
        // once but stays hidden until the delay has passed.
        Assert.Equal(new System.Numerics.Vector3(1, 2.2f, 3), f.LevelFinishedParticles.Transform.Position);
        Assert.False(f.LevelFinishedParticles.ActiveSelf);
        host.StepSeconds(0.15f);
        Assert.False(f.LevelFinishedParticles.ActiveSelf);
        host.StepSeconds(0.1f);
        Assert.True(f.LevelFinishedParticles.ActiveSelf);
    }
}
