/*
 * Follows a throw from its start to the moment the player takes control of the arrow.
 * PlayerRig.Start builds the scene, with a callback that adjusts it before play; StartGame or a
 * tap begins the throw, and the release sets the arrow moving. Time then freezes with the hint
 * panels up until a first touch passes through the archer to the arrow. Other tests cover touches
 * on UI, the launch curve, the animation event that calls ThrowOnCurve, and the node lists. Time
 * scale and preferences are static, so each test disposes its host.
 */
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.Player;

public class ArcherLaunchTests
{
    [Theory]
    [InlineData(0, true)]  // the first level ever played: both hint panels, "Tutorial" stored
    [InlineData(1, false)] // every later launch: only the archer's panel
    public void The_automatic_throw_releases_after_the_wait_and_freezes_0_4_s_later(int tutorial, bool bothPanels)
    {
        var (host, rig) = PlayerRig.Start(r => r.Archer._ThrowWait = 0.5f, tutorial);
        using var _ = host;
        var archer = rig.Archer;

        archer.StartGame();
        Assert.False(archer._Touching);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(archer.IsThrowing);

        // Stops just short of the 0.5 s wait; this step and the next bracket the release.
        host.StepSeconds(0.45f);
        Assert.False(rig.Arrow._Move);
        Assert.False(archer._ArrowReleased);

        host.StepSeconds(0.1f); // past the 0.5 s wait: the release
        Assert.True(rig.Arrow._Move);
        Assert.True(archer._ArrowReleased);
        Assert.True(rig.ThrowTip.ActiveSelf);
        Assert.True(rig.PathProjection.ActiveSelf);
        Assert.False(rig.ArcherPanel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);

        // The total is now 0.9 s and time still runs. The next 0.1 s carries it past the freeze,
        // which comes 0.4 s after the release.
        host.StepSeconds(0.35f);
        Assert.Equal(1f, Time.TimeScale);
        host.StepSeconds(0.1f); // 0.4 s after the release: the freeze
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0f, Time.FixedDeltaTime);
        Assert.True(rig.ArcherPanel.ActiveSelf);
        Assert.Equal(bothPanels, rig.GamePanel.ActiveSelf);
        // Both cases end with 1 stored: the first launch writes it, and a later one starts with
        // it.
        Assert.Equal(1, PlayerPrefs.GetInt(DataStrings._Tutorial, 0));
        Assert.False(archer.IsThrowing);
        // The follow camera reached its final follow pose during the 0.4 s.
        Assert.True(Vector3.Distance(archer._FinalCameraFollowPos, rig.FollowCamera.Transform.LocalPosition) < 1e-4f);

        // Frozen: nothing moves until the first touch.
        var frozenAt = rig.Arrow.Transform.Position;
        // Steps frames, not seconds, because game time stands still at a scale of 0.
        host.Step(30);
        Assert.Equal(frozenAt, rig.Arrow.Transform.Position);
    }

    [Theory]
    [InlineData(true)]  // a button in the corner: a touch on it is the UI's
    [InlineData(false)] // a decorative hint there: the first touch passes through it
    public void The_first_touch_after_the_freeze_reaches_the_arrow_through_the_archer_unless_it_is_on_a_button(bool clickable)
    {
        // The corner panel replaces the rig's game panel, so the freeze itself brings up the
        // object that the touch will land on.
        var (host, rig) = PlayerRig.Start(r => r.GamePanel = Button(r, active: false, clickable));
        using var _ = host;
        rig.Archer.StartGame();
        // A time scale of 0 alone could be seen while the throw is still finishing, so the wait
        // also asks for IsThrowing to be false. It gives up after 120 frames.
        host.StepUntil(() => Time.TimeScale == 0f && !rig.Archer.IsThrowing, 120);
        Assert.True(rig.ArcherPanel.ActiveSelf);
        Assert.True(rig.GamePanel.ActiveSelf);

        var at = new Vector2(20, 20);
        // A touch at (20, 20) lies on the button and must leave time frozen. The finger then lifts
        // and moves to (300, 500), outside the panel, for the touch that counts.
        if (clickable)
        {
            host.Touches.Down(at.X, at.Y);
            host.Step();
            Assert.Equal(0f, Time.TimeScale);
            Assert.False(rig.Arrow._TutorialComplete);
            host.Touches.Up();
            host.Step();
            at = new Vector2(300, 500);
        }

        host.Touches.Down(at.X, at.Y);
        host.Step();
        Assert.True(rig.Arrow._TutorialComplete);
        Assert.True(rig.Arrow.IsDragging);
        // The press that ends the freeze also starts the drag, so the player need not lift and
        // touch again.
        Assert.Equal(new Vector3(at.X, at.Y, 0), rig.Arrow._StartTouchPos);
        Assert.False(rig.ArcherPanel.ActiveSelf);
        Assert.False(rig.GamePanel.ActiveSelf);
        Assert.Equal(0.2f, Time.TimeScale);
        // The physics step shrinks with the time scale here, unlike while a throw is being held,
        // where it keeps its full length.
        Assert.Equal(0.2f * ProjectSettings.FixedTimestep, Time.FixedDeltaTime, 6);
    }

    [Fact]
    public void The_start_throws_wherever_the_pointer_rests()
    {
        var (host, rig) = PlayerRig.Start(r => Button(r, active: true, clickable: true));
        using var _ = host;
        host.Touches.Down(20, 20); // held on the button as the level starts
        host.Step();
        // StartGame throws without a tap, so the pointer resting on UI does not block it.
        rig.Archer.StartGame();
        host.Step(60);
        Assert.True(rig.Arrow._Move);
    }

    [Fact]
    public void A_tap_on_a_button_throws_nothing_and_the_next_tap_beside_it_throws()
    {
        var (host, rig) = PlayerRig.Start(r => Button(r, active: true, clickable: true));
        using var _ = host;
        host.Touches.Down(20, 20);
        host.Step();
        Assert.False(rig.Archer._Touching);
        host.Touches.Up();
        // Sixty frames give a wrongly started throw time to release the arrow before the check.
        host.Step(60);
        Assert.False(rig.Arrow._Move);
        Assert.Equal(1f, Time.TimeScale);

        host.Touches.Down(300, 500);
        host.Step();
        Assert.True(rig.Archer._Touching);
        Assert.Equal(rig.Archer._SlowTime, Time.TimeScale); // holding the throw slows time
        Assert.Equal(ProjectSettings.FixedTimestep, Time.FixedDeltaTime); // but not the physics step
        host.Touches.Up();
        host.Step();
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(rig.Archer.IsThrowing);
        // The release follows the lifted finger by a frame or two, not at once.
        host.Step(2);
        Assert.True(rig.Arrow._Move);
    }

    [Fact]
    public void ThrowOnCurve_starts_the_launch_curve_shows_the_arrow_hides_the_dots_and_arms_the_camera()
    {
        // The camera is created in the setup callback so that it exists before ThrowOnCurve arms
        // it.
        var (host, rig) = PlayerRig.Start(r => new GameObject("MainCamera").AddComponent<CameraController>()._FollowArrow = true);
        using var _ = host;
        rig.Archer.ThrowOnCurve();
        Assert.True(rig.Archer._Thrown);
        Assert.True(rig.ThrowObj.ActiveSelf);
        Assert.False(rig.Dots.ActiveSelf);
        Assert.All(rig.Archer._DirectionalPoints, d => Assert.False(d.GameObject.ActiveSelf));
        // Assert.All passes on an empty list, so the count makes the check above mean something.
        Assert.Equal(3, rig.Archer._DirectionalPoints.Count);
        Assert.False(rig.Archer.PathVisible);

        var camera = CameraController.Instance!;
        host.StepSeconds(0.5f);
        // The chase follows the arrow, which is half way along the curve.
        Assert.InRange(rig.Arrow.Transform.Position.Z, 8f, 12f);
        Assert.Equal(camera.ChasePosition, camera.Transform.Position);
        // Now 1.1 s in, the curve is over and the arrow rests exactly on the target.
        host.StepSeconds(0.6f);
        Assert.Equal(rig.Target.Position, rig.Arrow.Transform.Position);
    }

    [Fact]
    public void The_throw_trigger_plays_the_throw_whose_release_event_calls_ThrowOnCurve()
    {
        var (host, rig) = PlayerRig.Start(r =>
        {
            // This name must match the trigger in the controller text, or StartGame would not
            // start the throw state.
            new GameObject("AnimationManager").AddComponent<AnimationManager>()._ThrowParam = "Throw";
            var anim = r.Archer.GameObject.AddComponent<Animator>();
            anim.Controller = AnimationJson.ReadController(ArcherControllerJson, path => AnimationJson.ReadClip(path == "throw" ? ThrowClipJson : AimClipJson));
        });
        using var _ = host;
        rig.Archer.StartGame();
        // The transition has no duration, so the clip starts with the trigger: at 0.3 s its event
        // at 0.35 s is still ahead, and at 0.4 s it has fired.
        host.StepSeconds(0.3f);
        Assert.False(rig.Archer._Thrown);
        host.StepSeconds(0.1f); // past 0.35 s into the throw
        Assert.True(rig.Archer._Thrown);
        Assert.True(rig.ThrowObj.ActiveSelf);
    }

    [Fact]
    public void The_node_lists_lose_a_hit_enemy_node_and_every_hostage_on_a_commander_hit()
    {
        var (host, rig) = PlayerRig.Start();
        using var _ = host;
        var enemy = new GameObject("Enemy").Transform;
        // A first child that is in neither list, so the node to be removed is the enemy's second
        // child.
        new GameObject("Model").Transform.SetParent(enemy, false);
        var node = new GameObject("Node").Transform;
        node.SetParent(enemy, false);
        var other = new GameObject("OtherNode").Transform;
        rig.Archer._NodesToShoot.AddRange([other, node]);
        rig.Archer._NodesToRescue.AddRange([other, node]);

        // This transform is itself in the list and stays there, which shows that the method looks
        // for a child of its argument and not for the argument.
        rig.Archer.RemoveEnemyFromList(other); // no children: nothing to remove
        rig.Archer.RemoveEnemyFromList(enemy);
        Assert.Equal([other], rig.Archer._NodesToShoot);
        // Repeating the call for the same enemy finds nothing more to remove and leaves the list
        // as it was.
        rig.Archer.RemoveEnemyFromList(enemy);
        Assert.Equal([other], rig.Archer._NodesToShoot);

        rig.Archer.RescueAllAllys();
        // The second call runs on a list that is already empty.
        rig.Archer.RescueAllAllys();
        Assert.Empty(rig.Archer._NodesToRescue);
    }

    /// <summary>A canvas with a panel in the bottom-left corner (200 × 100), a button when <paramref name="clickable"/>, returned as an object.</summary>
    private static GameObject Button(PlayerRig rig, bool active, bool clickable)
    {
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        var button = new GameObject("Button");
        button.Transform.SetParent(canvasObject.Transform, false);
        var rect = button.AddComponent<RectTransform>();
        // Anchors and pivot at zero pin the panel to the canvas's bottom-left corner. It covers x
        // 0 to 200 and y 0 to 100, so (20, 20) hits it and (300, 500) misses.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(200, 100);
        button.AddComponent<Image>();
        // The image is there in both variants, so the Button component alone decides whether a
        // touch belongs to the UI.
        if (clickable) button.AddComponent<Button>();
        button.SetActive(active);
        rig.Game._TutorialPanel = button;
        return button;
    }

    /// <summary>
    /// The Aim state waits for the trigger; a duration of 0 switches clips without a blend, which
    /// keeps the event's timing exact.
    /// </summary>
    private const string ArcherControllerJson = """
        {
          "parameters": [ { "name": "Throw", "type": "trigger" } ],
          "defaultState": "Aim",
          "states": [
            { "name": "Aim", "clip": "aim" },
            { "name": "Throw", "clip": "throw" }
          ],
          "transitions": [ { "from": "Aim", "to": "Throw", "when": ["Throw"], "duration": 0 } ]
        }
        """;

    /// <summary>
    /// With no tracks the clip moves nothing; it gives the default state something to loop.
    /// </summary>
    private const string AimClipJson = """
        { "length": 1, "loop": true, "times": [0, 1], "tracks": {} }
        """;

    // The release moment of the authored throw clip: the event "ThrowOnCurve" at 0.35 s.
    private const string ThrowClipJson = """
        { "length": 1, "loop": false, "times": [0, 1], "tracks": {}, "events": [ { "time": 0.35, "function": "ThrowOnCurve" } ] }
        """;
}
