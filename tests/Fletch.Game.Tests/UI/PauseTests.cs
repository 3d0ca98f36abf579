/*
 * Drives the main scene one frame at a time through a LevelPlayer, feeding it touches and key
 * presses, then reads the arrow, the clock, the UI objects and PlayerPrefs to see what the pause
 * menu did. Two tests first play a recording to reach flight or the strength meter; the others
 * step a fresh level. A press has to be followed by a frame before its effect can be asserted.
 * Buttons and panels are found by object name in the live scene, so a LevelPlayer must exist
 * before any lookup.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Game.Tests.Levels;

namespace Fletch.Game.Tests.UI;

/// <summary>The pause menu on the main scene: what a pause freezes, what a tap on a button does not do, and the way back.</summary>
public class PauseTests
{
    private const float Dt = 1f / 60f;

    private static TouchRecording Replay(int n) => LevelPlayer.Replay(n);

    /// <summary>
    /// Hidden panels are included, since the menu's parts start inactive. Single throws if the name
    /// is missing or occurs twice, and the search runs anew on each call, so it still works after a
    /// restart has replaced the scene.
    /// </summary>
    private static GameObject Ui(string name)
        => EngineObject.FindObjectsOfType<RectTransform>(includeInactive: true).Single(r => r.GameObject.Name == name).GameObject;

    private static Vector2 Centre(GameObject button)
    {
        var r = button.GetComponent<RectTransform>()!.GetScreenRect();
        return r.Min + r.Size / 2f;
    }

    /// <summary>A tap held for one frame: began, then ended at the same place.</summary>
    private static void Tap(LevelPlayer p, Vector2 at)
    {
        // A tap costs two frames, so an unpaused game moves on by 2/60 s during it.
        p.Frame(Dt, new Touch(0, at, TouchPhase.Began));
        p.Frame(Dt, new Touch(0, at, TouchPhase.Ended));
    }

    private static GUIManager Menu => EngineObject.FindObjectOfType<GUIManager>()!;

    /// <summary>
    /// Tuples compare field by field and exactly, so one Assert.Equal catches the slightest drift
    /// in any of the four values.
    /// </summary>
    private static (Vector3 Pos, Vector3 Rot, float Score, float GameTime) Snapshot(LevelPlayer p)
        => (p.Arrow.Transform.Position, p.Arrow.Transform.EulerAngles, p.Score, Time.GameTime);

    [Fact]
    public void A_pause_in_flight_freezes_the_world_until_resume_and_the_taps_on_the_buttons_never_steer()
    {
        var replay = Replay(2);
        using var p = new LevelPlayer(2, replay.Seed ?? 1);
        // Counted inside the stop condition, where ++frame must come first in the && chain to run
        // on each check. Checks 1 to 200 are refused whatever the arrow does; 201 is the first
        // that can stop the replay.
        int frame = 0;
        // Well into the flight, with the steering finger lifted.
        p.Play(replay, () => ++frame > 200 && p.Arrow._Move && Time.TimeScale >= 1f && !p.Arrow.IsDragging);
        Assert.True(p.Arrow._Move && !p.Game._FinishLineReached, "the replay is not in flight");
        float scale = Time.TimeScale;

        p.Frame(Dt, new Touch(0, Centre(Ui("PauseButton")), TouchPhase.Began));
        // Taken after the press, because the game still runs during that frame and only the
        // release pauses it.
        var before = Snapshot(p);
        // The click is on the release: from that frame on nothing moves, that frame included.
        p.Frame(Dt, new Touch(0, Centre(Ui("PauseButton")), TouchPhase.Ended));
        Assert.True(Menu.IsPaused);
        Assert.True(Ui("SettingsPanel").ActiveSelf);
        Assert.Equal(before.Pos, p.Arrow.Transform.Position);
        // The check above covers position only. This new baseline holds rotation, score and game
        // time to their values after the release frame as well.
        before = Snapshot(p);
        // Three seconds, with a drag across the dimmed panel (not a button) on the way.
        var panelPoint = new Vector2(270, 200);
        p.Frame(Dt, new Touch(0, panelPoint, TouchPhase.Began));
        // The finger ends at (270 + 4 * 30, 200 + 6 * 30) = (390, 380), where the next line lifts
        // it. With 1 + 30 + 1 + 150 frames the pause lasts 182 frames, about 3.03 s.
        for (int i = 1; i <= 30; i++) p.Frame(Dt, new Touch(0, panelPoint + new Vector2(4 * i, 6 * i), TouchPhase.Moved));
        p.Frame(Dt, new Touch(0, panelPoint + new Vector2(120, 180), TouchPhase.Ended));
        for (int i = 0; i < 150; i++) p.Frame(Dt);
        Assert.Equal(before, Snapshot(p));
        Assert.False(p.Arrow.IsDragging);

        Tap(p, Centre(Ui("ResumeButton")));
        Assert.False(Menu.IsPaused);
        Assert.False(Ui("SettingsPanel").ActiveSelf);
        Assert.Equal(scale, Time.TimeScale); // the tap on Resume did not slow time for steering
        Assert.False(p.Arrow.IsDragging);
        for (int i = 0; i < 20; i++) p.Frame(Dt);
        Assert.NotEqual(before.Pos, p.Arrow.Transform.Position);
    }

    [Fact]
    public void A_pause_during_the_start_freeze_resumes_into_the_same_freeze_and_the_next_touch_steers()
    {
        using var p = new LevelPlayer(1);
        // A zero time scale with _Move already set marks the start freeze. The limit of 400 steps
        // turns a freeze that never comes into a failure instead of a hang.
        Assert.True(p.Host.StepUntil(() => Time.TimeScale == 0f && p.Arrow._Move, 400), "no start freeze");
        var hint = ArcherController.Instance!._TutorialPanel!;
        Assert.True(hint.ActiveSelf);
        p.Frame(Dt); // the frame the freeze began in still moved the arrow
        var frozenAt = p.Arrow.Transform.Position;

        Tap(p, Centre(Ui("PauseButton")));
        p.Frame(Dt);
        Tap(p, Centre(Ui("ResumeButton")));
        for (int i = 0; i < 60; i++) p.Frame(Dt);
        // Resume has to bring back the scale that was in force before the pause, here 0 and not 1.
        // The 60 frames before this would expose a late release.
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(frozenAt, p.Arrow.Transform.Position);
        Assert.True(hint.ActiveSelf, "the hint went while the game was still frozen");

        // The first touch after the freeze hands the arrow over, as it would have without the pause.
        var at = new Vector2(270, 300);
        p.Frame(Dt, new Touch(0, at, TouchPhase.Began));
        Assert.False(hint.ActiveSelf);
        Assert.True(p.Arrow.IsDragging);
        Assert.True(Time.TimeScale > 0f);
        p.Frame(Dt, new Touch(0, at, TouchPhase.Ended));
        Assert.True(p.Host.StepUntil(() => p.Lost || p.Game._FinishLineReached, 60 * 60), "the arrow flew on for ever");
    }

    [Fact]
    public void The_pause_button_at_the_strength_meter_does_not_throw()
    {
        var replay = Replay(1);
        using var p = new LevelPlayer(1, replay.Seed ?? 1);
        var thrower = EngineObject.FindObjectOfType<FinalThrowScript>(includeInactive: true)!;
        // The meter counts as reached once the throw sequence exists and is playing; the pattern
        // also copes with seq still being null.
        p.Play(replay, () => thrower.seq is { } s && s.IsPlaying);
        Assert.True(thrower.seq is { IsPlaying: true } && !thrower._ProjectileReleased, "the replay never reached the meter");

        Tap(p, Centre(Ui("PauseButton")));
        p.Frame(Dt);
        Tap(p, Centre(Ui("ResumeButton")));
        Assert.False(thrower._ProjectileReleased, "a tap on the pause menu threw the arrow");
        var gauge = thrower._StrengthGauge!.AnchoredPosition;
        for (int i = 0; i < 10; i++) p.Frame(Dt);
        Assert.NotEqual(gauge, thrower._StrengthGauge!.AnchoredPosition); // the gauge swings on

        // A tap away from the menu does throw, which shows that the earlier taps were held back by
        // the menu and not by a meter that ignores touches.
        Tap(p, new Vector2(270, 400));
        Assert.True(thrower._ProjectileReleased);
    }

    [Fact]
    public void Space_and_P_toggle_the_pause_and_Escape_opens_the_menu_and_steps_back_out()
    {
        using var p = new LevelPlayer(1);
        p.Frame(Dt);
        var panel = Ui("SettingsPanel");
        var confirm = Ui("ResetConfirmation");
        (bool Paused, bool Menu, bool Confirm) State() => (Menu.IsPaused, panel.ActiveSelf, confirm.ActiveSelf);

        // Each step starts from the state the one before it left, so their order matters. In the
        // last, both presses must count: unpaused, paused, unpaused. Handling just one would leave
        // (true, true, false).
        var steps = new (Action Act, (bool, bool, bool) Expected)[]
        {
            (() => p.Host.Keys.Press(Key.Space), (true, true, false)),
            (() => p.Host.Keys.Press(Key.P), (false, false, false)),
            (() => p.Host.Keys.Press(Key.Escape), (true, true, false)),
            (() => Tap(p, Centre(Ui("ResetButton"))), (true, true, true)),
            (() => p.Host.Keys.Press(Key.Escape), (true, true, false)), // out of the question, still paused
            (() => p.Host.Keys.Press(Key.Escape), (false, false, false)),
            (() => { p.Host.Keys.Press(Key.Space); p.Host.Keys.Press(Key.Space); }, (false, false, false)), // twice in one frame
        };
        for (int i = 0; i < steps.Length; i++)
        {
            steps[i].Act();
            p.Frame(Dt);
            Assert.True(steps[i].Expected == State(), $"step {i}: expected {steps[i].Expected}, got {State()}");
        }
    }

    [Fact]
    public void Reset_progress_asks_first_and_restart_replays_the_level_from_its_start()
    {
        using var p = new LevelPlayer(3);
        // A marker key: restart must keep it, and only a confirmed reset may delete it.
        PlayerPrefs.SetInt(DataStrings._Tutorial, 1);
        p.Frame(Dt);
        // A reload shows as a different scene object, so identity tells whether one happened.
        var scene = p.Host.Scene;
        Tap(p, Centre(Ui("PauseButton")));
        Tap(p, Centre(Ui("ResetButton")));
        p.Frame(Dt);
        Assert.Same(scene, p.Host.Scene); // nothing reset yet: the question is shown
        Assert.True(Ui("ResetConfirmation").ActiveSelf);
        Tap(p, Centre(Ui("NoButton")));
        p.Frame(Dt);
        Assert.False(Ui("ResetConfirmation").ActiveSelf);
        // The fallback of 1 differs from the expected 3, so a lost key fails here too. In the last
        // assertion of this test the fallback equals the expected value, so a deleted key and a
        // stored 1 both pass.
        Assert.Equal(3, PlayerPrefs.GetInt(DataStrings._Level, 1));

        Tap(p, Centre(Ui("RestartButton")));
        p.Frame(Dt);
        Assert.NotSame(scene, p.Host.Scene);
        Assert.False(Time.Paused);
        Assert.Equal(3, PlayerPrefs.GetInt(DataStrings._Level, 1));
        Assert.True(PlayerPrefs.HasKey(DataStrings._Tutorial));

        scene = p.Host.Scene;
        p.Frame(Dt);
        Tap(p, Centre(Ui("PauseButton")));
        Tap(p, Centre(Ui("ResetButton")));
        Tap(p, Centre(Ui("YesButton")));
        p.Frame(Dt);
        Assert.NotSame(scene, p.Host.Scene);
        Assert.False(PlayerPrefs.HasKey(DataStrings._Tutorial));
        Assert.Equal(1, PlayerPrefs.GetInt(DataStrings._Level, 1));
    }
}
