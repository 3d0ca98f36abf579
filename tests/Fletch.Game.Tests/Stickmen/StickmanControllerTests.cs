/*
 * Tests the stickman controller through a StickWorld: animation triggers, height and its label,
 * removal of motion scripts, rescue, and the reaction of stickmen whose support moves or vanishes.
 * A typical test builds a stickman with Stick, steps once so that start-up work is done, changes
 * one thing, steps again and reads the result. Fields that matter at start-up, such as the boxes
 * underneath, are set in the before callback because the stickman is already active when Stick
 * returns.
 */
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.Stickmen;

public class StickmanControllerTests
{
    [Fact]
    public void A_trigger_for_the_state_already_playing_is_not_set()
    {
        using var w = new StickWorld();
        var sc = w.Stick("Enemy", StickType.Enemy, Vector3.Zero);
        w.Step();
        var anim = StickWorld.Anim(sc);
        Assert.Equal("Idle", StickWorld.State(sc));

        sc.PlayAnim("Idle");
        // GetBool reads whether the trigger is pending. One set for the state already playing
        // could stay pending and fire later, so PlayAnim must leave it unset.
        Assert.False(anim.GetBool("Idle"));
        sc.PlayAnim("Walk");
        Assert.True(anim.GetBool("Walk"));

        // The frame consumes the trigger and enters Walk, so a true value after the next call
        // could only come from that call.
        w.Step();
        Assert.Equal("Walk", StickWorld.State(sc));
        sc.PlayAnim("Walk");
        Assert.False(anim.GetBool("Walk"));
    }

    [Theory]
    [InlineData("5.5m", "5,5m")] // the authored height: shown the German way
    [InlineData("Boss", "Boss")] // any other text stays as authored
    public void An_authored_height_label_is_shown_in_the_players_culture(string authored, string shown)
    {
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            using var w = new StickWorld();
            // The callback overwrites the label that Stick wrote, so the text under test does not
            // depend on the culture of the machine.
            var sc = w.Stick("Enemy", StickType.Enemy, Vector3.Zero, 5.5f, before: root => root.GetComponentInChildren<Text>(true)!.Value = authored);
            // Switched after the stickman is built and before its first frame, so the conversion
            // has to happen while that frame runs.
            System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo("de-DE");
            w.Step();
            Assert.Equal(shown, sc.GetComponentInChildren<Text>(true)!.Value);
        }
        finally
        {
            // The current culture belongs to the thread, which other tests may reuse, so it is
            // restored even when an assertion fails.
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Idle_variants_are_one_to_five_or_the_authored_one(int authored)
    {
        using var w = new StickWorld();
        var sc = w.Stick("Enemy", StickType.Enemy, Vector3.Zero);
        sc._IdleVariant = authored;
        w.Step();
        var seen = new HashSet<int>();
        // With 300 roughly even draws, missing one of five variants is practically impossible, and
        // the world's fixed seed makes the result repeatable. An authored value of 0 stands for a
        // random choice.
        for (int i = 0; i < 300; i++)
        {
            sc.PlayIdleAnim();
            seen.Add(StickWorld.Anim(sc).GetInteger("IdleVariant"));
        }
        if (authored == 0) Assert.Equal(new HashSet<int> { 1, 2, 3, 4, 5 }, seen);
        else Assert.Equal(new HashSet<int> { authored }, seen);
    }

    [Fact]
    public void Dance_does_nothing_while_a_defend_state_plays()
    {
        using var w = new StickWorld();
        var sc = w.Stick("Hostage", StickType.Rescue, Vector3.Zero, before: go => go.AddComponent<EnemyAI>());
        w.Step();
        var anim = StickWorld.Anim(sc);
        anim.SetInteger("Defend", 1);
        // Several frames let the transition into or out of the defend state finish before the
        // state is relied on.
        w.Step(3);
        Assert.Equal("DefendLeft", StickWorld.State(sc));
        int danceIndex = anim.GetInteger("DanceIndex");

        sc.Dance(false);
        w.Step();
        Assert.Equal(danceIndex, anim.GetInteger("DanceIndex"));
        Assert.NotEqual("Dance", StickWorld.State(sc));
        // A refused dance must leave the AI script in place too; the accepted one further down
        // removes it.
        Assert.NotNull(sc.GetComponent<EnemyAI>());

        anim.SetInteger("Defend", 0);
        w.Step(3);
        sc.Dance(false);
        Assert.Equal(2, anim.GetInteger("DanceIndex"));
        // The index is set at once, but the state change and the removal of the script show only
        // after a frame.
        w.Step();
        Assert.Equal("Dance", StickWorld.State(sc));
        Assert.Null(sc.GetComponent<EnemyAI>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DestroyAllMotions_removes_the_scripts_and_kills_the_tweens_only_when_asked(bool killTweens)
    {
        using var w = new StickWorld();
        var target = new GameObject("Centre").Transform;
        var sc = w.Stick("Enemy", StickType.Enemy, Vector3.Zero, before: go =>
        {
            go.AddComponent<EnemyAI>();
            // Auto-play is off so that the path does not move the stickman; the x position then
            // depends on the tween alone.
            go.AddComponent<PathFollower>().AutoPlay = false;
            go.AddComponent<LookAtCirclePath>()._Target = target;
        });
        w.Step();
        sc.Transform.TweenPositionX(10f, 1f);
        w.Step(6);
        sc.DestroyAllMotions(killTweens);
        // Destroyed components go away at the end of a frame, so one has to pass before the
        // lookups can return null.
        w.Step();
        Assert.Null(sc.GetComponent<EnemyAI>());
        Assert.Null(sc.GetComponent<PathFollower>());
        Assert.Null(sc.GetComponent<LookAtCirclePath>());
        float x = sc.Transform.Position.X;
        w.Step(6);
        // The tween covers 10 units in 1 s and is still under way here. If killed, x must not
        // change at all over six frames; if not, it must go on by more than 0.1.
        if (killTweens) Assert.Equal(x, sc.Transform.Position.X);
        else Assert.True(sc.Transform.Position.X > x + 0.1f);
    }

    [Fact]
    public void PanicRun_walks_the_path_slower_each_time()
    {
        using var w = new StickWorld();
        var sc = w.Stick("Hostage", StickType.Rescue, Vector3.Zero, before: go => go.AddComponent<PathFollower>().Duration = 10f);
        w.Step();
        sc.PanicRun();
        sc.PanicRun();
        // Two calls turn 10 into 25.6, which is a factor of 1.6 per call: 10, 16, 25.6. A longer
        // duration over the same path means a slower run.
        Assert.Equal(25.6f, sc.GetComponent<PathFollower>()!.Duration, 3);
        Assert.True(StickWorld.Anim(sc).GetBool("PanicRun"));
    }

    [Theory]
    [InlineData(1f, "1m")]
    [InlineData(5f, "5m")]
    [InlineData(2.5f, "2.5m")]
    public void ChangeHeight_at_authoring_time_scales_model_label_and_collider(float h, string label)
    {
        using var w = new StickWorld(playing: false);
        // Built at height 3, which is none of the tested heights, so stale sizes cannot pass. For
        // 2.5 the model scale becomes 0.00175, the label height 1.125 and the collider height 1.
        var sc = w.Stick("Enemy", StickType.Enemy, Vector3.Zero, height: 3f);
        sc._Height = h;
        sc._ChangeHeight = true;
        w.Step();
        Assert.False(sc._ChangeHeight);
        var t = sc.Transform;
        Assert.Equal(new Vector3(h * 0.0007f), t.GetChild(0).LocalScale);
        var canvas = t.GetChild(2);
        Assert.Equal(0.45f * h, canvas.GetComponent<RectTransform>()!.AnchoredPosition.Y, 5);
        Assert.Equal(0.45f * h, canvas.LocalPosition.Y, 5);
        Assert.Equal(label, canvas.GetComponentInChildren<Text>()!.Value);
        var box = sc.GetComponent<BoxCollider>()!;
        AssertNear(new Vector3(0, 1, 0) * h / 5f, box.Center);
        AssertNear(new Vector3(0.8f, 2f, 0.7f) * h / 5f, box.Size);
    }

    [Fact]
    public void In_play_the_height_request_is_left_alone()
    {
        using var w = new StickWorld();
        var sc = w.Stick("Enemy", StickType.Enemy, Vector3.Zero, height: 3f);
        sc._Height = 1f;
        sc._ChangeHeight = true;
        w.Step();
        // The flag is consumed only at authoring time. In play it stays set, and the model keeps
        // the scale of height 3, 0.0021.
        Assert.True(sc._ChangeHeight);
        Assert.Equal(new Vector3(3f * 0.0007f), sc.Transform.GetChild(0).LocalScale);
    }

    [Fact]
    public void A_hostage_starts_in_fear_and_hops_down_when_rescued()
    {
        using var w = new StickWorld();
        var emojis = new GameObject("Emojis").AddComponent<EmojiManager>();
        var happy = new GameObject("Happy");
        // The emoji source is inactive, so the copy has to be activated by the code that shows it.
        happy.SetActive(false);
        emojis._EmojiHappy = happy;
        emojis._HappyPosOffset = new Vector3(0, 2.5f, 0);
        var sc = w.Stick("Hostage", StickType.Rescue, new Vector3(1, 2, 5));
        // A turned hostage shows that the emoji does not take over its rotation: it must appear
        // unparented and unrotated at (1, 2, 5) + (0, 2.5, 0) = (1, 4.5, 5).
        sc.Transform.EulerAngles = new Vector3(0, 70, 0);
        w.Step(2);
        Assert.Equal("Fear", StickWorld.State(sc));

        sc.OnRescued();
        var shown = GameObject.Find("Happy(Clone)")!;
        Assert.True(shown.ActiveSelf);
        Assert.Null(shown.Transform.Parent);
        AssertNear(new Vector3(1, 4.5f, 5), shown.Transform.Position);
        Assert.Equal(Quaternion.Identity, shown.Transform.Rotation);
        w.StepSeconds(0.36f);
        Assert.Equal(0f, sc.Transform.Position.Y, 4);
    }

    /// <summary>
    /// The pair brackets the threshold: a push of exactly 0.30 is still tolerated, 0.31 is not.
    /// </summary>
    [Theory]
    [InlineData(0.30f, false)]
    [InlineData(0.31f, true)]
    public void A_hostage_on_boxes_drops_once_when_the_first_box_moves_past_the_threshold(float push, bool drops)
    {
        using var w = new StickWorld();
        var box = new GameObject("Box").Transform;
        var sc = w.Stick("Hostage", StickType.Rescue, new Vector3(0, 2, 0), before: go =>
        {
            var c = go.GetComponent<StickmanController>()!;
            c._OnTopOfBox = true;
            c._BottomBoxes.Add(box);
        });
        // One frame with the box at rest, so that the push that follows counts as a movement from
        // its starting place.
        w.Step();
        box.Position = new Vector3(push, 0, 0);
        w.Step();
        Assert.Equal(!drops, sc._OnTopOfBox);
        w.StepSeconds(0.2f);
        // After 0.2 s a dropping hostage is between 2 and 0, which shows a gradual fall; one that
        // stayed is at exactly 2, so the range check is false for it.
        Assert.Equal(drops, sc.Transform.Position.Y is > 0f and < 2f);
        w.StepSeconds(0.1f);
        Assert.Equal(drops ? 0f : 2f, sc.Transform.Position.Y, 4);

        // Once only: after the drop the box moving on starts nothing new; a hostage that stayed
        // is still watching and drops now.
        box.Position = new Vector3(3, 0, 0);
        // Lifted to 1 so that a second drop would show. The hostage that already fell must stay at
        // 1, while the one still watching sees the box at 3 and falls to 0.
        sc.Transform.Position = new Vector3(0, 1, 0);
        w.StepSeconds(0.3f);
        Assert.Equal(drops ? 1f : 0f, sc.Transform.Position.Y, 4);
        Assert.False(sc._OnTopOfBox);
        Assert.True(sc.GetComponent<Collider>()!.Enabled);
    }

    [Fact]
    public void An_enemy_on_boxes_is_knocked_down_once_while_the_box_keeps_moving()
    {
        using var w = new StickWorld();
        // A knock-down caused by a box takes its direction from the arrow's heading, so the arrow
        // needs one.
        w.AimArrow(Vector3.UnitZ);
        var box = new GameObject("Box").Transform;
        var sc = w.Stick("Enemy", StickType.Enemy, new Vector3(0, 1, 0), before: go =>
        {
            var c = go.GetComponent<StickmanController>()!;
            c._OnTopOfBox = true;
            c._BottomBoxes.Add(box);
        });
        w.Step();
        for (int i = 1; i <= 10; i++)
        {
            // The box moves on in every frame, up to 2 units, so a check that is not switched off
            // after the first hit would score more than once.
            box.Position = new Vector3(0.2f * i, 0, 0);
            w.Step();
        }
        Assert.True(sc._IsDead);
        Assert.Equal(1f, w.Stats._CurrentScore);
    }

    [Fact]
    public void An_enemy_whose_box_vanishes_is_knocked_down_and_a_commander_ignores_its_boxes()
    {
        using var w = new StickWorld();
        var box1 = new GameObject("Box1");
        var box2 = new GameObject("Box2");
        StickmanController OnBox(string name, StickType type, GameObject box) => w.Stick(name, type, new Vector3(0, 1, 0), before: go =>
        {
            var c = go.GetComponent<StickmanController>()!;
            c._OnTopOfBox = true;
            c._BottomBoxes.Add(box.Transform);
        });
        var enemy = OnBox("Enemy", StickType.Enemy, box1);
        var commander = OnBox("Commander", StickType.Commander, box2);
        w.Step();
        EngineObject.Destroy(box1);
        box2.Transform.Position = new Vector3(5, 0, 0);
        w.Step(2);
        Assert.True(enemy._IsDead);
        // The collider still being enabled serves as the sign that the commander was not knocked
        // down, and the score of 1 below then belongs to the enemy alone.
        Assert.True(commander.GetComponent<Collider>()!.Enabled);
        Assert.Equal(1f, w.Stats._CurrentScore);
    }

    [Fact]
    public void A_stickman_on_top_that_is_disabled_and_enabled_stays_subscribed_once()
    {
        using var w = new StickWorld();
        var bottom = w.Stick("Bottom", StickType.Enemy, Vector3.Zero);
        var top = w.Stick("Top", StickType.Enemy, new Vector3(0, 2, 0), before: go =>
        {
            var c = go.GetComponent<StickmanController>()!;
            c._OnTopOfEnemy = true;
            c._BottomEnemies.Add(bottom);
        });
        // Lets the first subscription happen before the toggle, so that one left behind or added
        // twice would show as a second entry.
        w.Step();
        top.GameObject.SetActive(false);
        top.GameObject.SetActive(true);
        Assert.Single(bottom._OnStickDropped!.GetInvocationList());
        top.GameObject.SetActive(false);
        // A delegate field becomes null when its last handler is removed, so null proves that
        // disabling unsubscribed.
        Assert.Null(bottom._OnStickDropped);
    }

    /// <summary>
    /// Compares by distance, so rounding spread over three components is judged as a whole.
    /// Internal because the spawn area tests use it too.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
}
