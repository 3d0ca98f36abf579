/*
 * Checks how touches steer the arrow: drag angles, slow motion, turning toward the target, the
 * limits at ceiling and ground, and sliding after the finish line. Steering builds a released
 * arrow with known angles, and each test then feeds touches and steps the host. A touch has to be
 * stepped before it is moved, because the angles and the origin of a drag come from the
 * touch-down. Time scale and screen size are read from static state, so they belong to the running
 * host and not to the arrow.
 */
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.Player;

public class ArrowSteeringTests
{
    private const float W = 540f, H = 960f; // the headless screen

    /// <summary>
    /// The arrow in steering mode, standing still (speed 0) with the given world angles, placed
    /// at <paramref name="position"/> after the first frame (so no limit acted on it yet).
    /// </summary>
    private static (HeadlessHost, PlayerRig) Steering(Vector3 euler, Action<PlayerRig>? course = null, Vector3? position = null)
    {
        var (host, rig) = PlayerRig.Start(r =>
        {
            r.Arrow._Speed = 0f;
            course?.Invoke(r);
        });
        if (position is { } p) rig.Arrow.Transform.Position = p;
        rig.Arrow.Transform.EulerAngles = euler;
        rig.Steering();
        rig.Archer._ArrowReleased = true;
        // The target starts equal to the arrow's angles; otherwise the arrow would begin turning
        // by itself in the first step.
        rig.Arrow._TargetAngle = euler;
        // Drags are measured against the screen size, so the expected angles hold only while these
        // constants match the host's screen.
        Assert.Equal(new Vector2(W, H), Input.ScreenSize);
        return (host, rig);
    }

    // Drags from the screen centre, in halves of the screen: dx right, dy up.
    [Theory]
    [InlineData(1f, 0f, 1f, 1f, 90f, 0f)]
    [InlineData(-1f, 0f, 1f, 1f, -90f, 0f)]
    [InlineData(0f, 1f, 1f, 1f, 0f, -90f)]   // up by half the height: the nose rises 90°
    [InlineData(0f, -0.5f, 1f, 1f, 0f, 45f)] // down: the nose drops
    [InlineData(0.5f, 0f, 2f, 1f, 90f, 0f)]
    [InlineData(0.5f, 0.5f, 1f, 0.5f, 45f, -22.5f)]
    public void A_drag_sets_the_target_angles_from_the_angles_at_touch_down(float dx, float dy, float turnSens, float upSens, float dYaw, float dPitch)
    {
        // Neither angle starts at 0, so a drag that replaced the angles instead of adding to them
        // would fail. In the last case yaw is 30 + 0.5 × 90 = 75° and pitch is 10 - 0.5 × 90 × 0.5
        // = -12.5°.
        var start = new Vector3(10f, 30f, 0f);
        var (host, rig) = Steering(start, r => { r.Arrow._TurnSens = turnSens; r.Arrow._UpSens = upSens; });
        using var _ = host;
        host.Touches.Down(W / 2, H / 2);
        host.Step();
        Assert.True(rig.Arrow.IsDragging);
        host.Touches.MoveTo(W / 2 + dx * W / 2, H / 2 + dy * H / 2);
        host.Step();

        var target = rig.Arrow._TargetAngle;
        Assert.Equal(start.Y + dYaw, target.Y, 3);
        // The target is not wrapped: half a screen height upward gives 10 - 90 = -80°, not 280°.
        Assert.Equal(start.X + dPitch, target.X, 3);
        Assert.Equal(0f, target.Z);
    }

    [Fact]
    public void Slow_motion_holds_while_the_finger_is_down_and_the_flight_slows_with_it()
    {
        var (host, rig) = Steering(Vector3.Zero, r => r.Arrow._Speed = 6f);
        using var _ = host;
        float perFrame = 6f * host.FrameTime;

        float z0 = rig.Arrow.Transform.Position.Z;
        host.Step();
        Assert.Equal(perFrame, rig.Arrow.Transform.Position.Z - z0, 4);

        host.Touches.Down(100, 100);
        host.Step();
        Assert.Equal(0.2f, Time.TimeScale);
        // The fixed step shrinks by the same factor as the time scale, 0.02 × 0.2 = 0.004, so the
        // number of physics steps per frame stays the same.
        Assert.Equal(0.004f, Time.FixedDeltaTime, 6);
        // Measured from after the touch-down frame, so the ten frames counted are all flown in
        // slow motion.
        z0 = rig.Arrow.Transform.Position.Z;
        host.Step(10);
        Assert.Equal(10 * 0.2f * perFrame, rig.Arrow.Transform.Position.Z - z0, 4);
        Assert.Equal(0.2f, Time.TimeScale);

        host.Touches.Up();
        host.Step();
        Assert.False(rig.Arrow.IsDragging);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 6);
        z0 = rig.Arrow.Transform.Position.Z;
        host.Step();
        Assert.Equal(perFrame, rig.Arrow.Transform.Position.Z - z0, 4);
    }

    [Fact]
    public void With_a_clamped_blend_the_arrow_turns_onto_its_target_in_one_frame()
    {
        var (host, rig) = Steering(Vector3.Zero);
        using var _ = host;
        host.FrameTime = 0.1f; // _TurnSpeed 10 × 0.1 s: blend factor 1
        rig.Arrow._TargetAngle = new Vector3(-20f, 60f, 0f);
        host.Step();
        var e = rig.Arrow.Transform.EulerAngles;
        // Angles read back from the transform lie between 0° and 360°, so a pitch of -20° appears
        // as 340°.
        Assert.Equal(340f, e.X, 2);
        Assert.Equal(60f, e.Y, 2);
    }

    [Fact]
    public void Without_a_finger_the_ceiling_holds_the_arrow_level_just_below_it()
    {
        var (host, rig) = Steering(new Vector3(-20f, 15f, 0f), r => r.Arrow._Speed = 5f, new Vector3(0f, 10.5f, 0f));
        using var _ = host;
        host.Step();
        var t = rig.Arrow.Transform;
        Assert.Equal(9.9f, t.Position.Y, 4);
        Assert.Equal(0f, EulerMath.Wrap180(t.EulerAngles.X), 3);
        Assert.Equal(15f, t.EulerAngles.Y, 3);
        // The yaw passes through a rotation and back, and vectors compare exactly, hence the
        // rounding.
        Assert.Equal(new Vector3(0f, 15f, 0f), Round(rig.Arrow._TargetAngle));
        // Twenty more frames at speed 5 show that the arrow flies on level and does not climb back
        // into the limit.
        host.Step(20);
        Assert.Equal(9.9f, t.Position.Y, 4);
        // The flag belongs to the dragging case; without a finger the limit is applied at once and
        // leaves it false.
        Assert.False(rig.Arrow._MaxHeightReached);
    }

    [Fact]
    public void While_dragging_the_ceiling_waits_for_the_next_drag_then_forbids_climbing_and_turning()
    {
        var (host, rig) = Steering(new Vector3(-20f, 15f, 0f), position: new Vector3(0f, 10.5f, 0f));
        using var _ = host;
        host.Touches.Down(W / 2, H / 2);
        host.Step();
        Assert.True(rig.Arrow._MaxHeightReached);
        // With a finger down the frame only raises the flag. The height is corrected by the next
        // drag, so the arrow is still above the limit here.
        Assert.Equal(10.5f, rig.Arrow.Transform.Position.Y, 4);

        // Up and to the right: a climb and a turn, both refused.
        host.Touches.MoveTo(W / 2 + 100, H / 2 + 200);
        host.Step();
        Assert.True(host.LogSink.Contains("Max Height Reached"));
        Assert.Equal(9.9f, rig.Arrow.Transform.Position.Y, 4);
        Assert.Equal(0f, rig.Arrow._TargetAngle.X);
        Assert.Equal(15f, rig.Arrow._TargetAngle.Y, 3);
        // The refused drag moves the origin to the finger, so its 100 and 200 pixels are not added
        // to later drags.
        Assert.Equal(new Vector3(W / 2 + 100, H / 2 + 200, 0), rig.Arrow._StartTouchPos);

        // Below the ceiling again, the next drag is measured from the new origin.
        host.Touches.MoveTo(W / 2 + 100 + W / 4, H / 2 + 200);
        host.Step();
        Assert.False(rig.Arrow._MaxHeightReached);
        Assert.Equal(340f, rig.Arrow._TargetAngle.X, 3); // the nose-up pitch at touch-down, as read back
        // A quarter of the width is half of the half screen, so the turn is 45° on top of the 15°
        // held at touch-down.
        Assert.Equal(15f + 45f, rig.Arrow._TargetAngle.Y, 3);
    }

    [Fact]
    public void On_the_ground_a_drag_cannot_dive_but_can_climb()
    {
        var (host, rig) = Steering(new Vector3(0f, 0f, 0f), r =>
        {
            // A tall volume keeps overlapping the ground after the push (0.75 of its height).
            r.Arrow.GetComponent<BoxCollider>()!.Size = new Vector3(0.2f, 1f, 1f);
            // The ground's top is at 0.5 and the volume reaches 0.5 below the arrow. After the
            // push to 0.75 its lower end is at 0.25, still inside the ground, so the contact lasts
            // through the drags.
            r.Arrow.Transform.Position = new Vector3(0f, 0.6f, 0f);
            PlayerRig.Piece("Ground", Vector3.Zero, new Vector3(20f, 1f, 200f));
        });
        using var _ = host;
        host.Step(2);
        Assert.True(rig.Arrow.IsOnGround);
        Assert.Equal(0.75f, rig.Arrow.Transform.Position.Y, 4);

        host.Touches.Down(W / 2, H / 2);
        host.Step();
        host.Touches.MoveTo(W / 2 + 50, H / 2 - H / 4); // down and right: a dive and a turn
        host.Step();
        Assert.True(host.LogSink.Contains("Hit Ground"));
        Assert.Equal(0f, rig.Arrow._TargetAngle.X);
        // The sideways part, 50/270 × 90 or about 17°, is dropped together with the dive.
        Assert.Equal(0f, rig.Arrow._TargetAngle.Y);

        host.Touches.MoveTo(W / 2 + 50, H / 2 - H / 4 + H / 4); // back up by a quarter: a climb of 45°
        host.Step();
        // Seen from the touch-down point the finger is level again, which would give 0°. The -45°
        // shows that the refused dive had become the new origin.
        Assert.Equal(-45f, rig.Arrow._TargetAngle.X, 3);
    }

    [Fact]
    public void After_the_finish_line_a_drag_slides_the_arrow_once_the_finger_was_lifted()
    {
        var (host, rig) = Steering(Vector3.Zero, position: new Vector3(0.5f, 2f, 50f));
        using var _ = host;
        rig.Arrow._Move = false;
        rig.Game._FinishLineReached = true;

        host.Touches.Down(100, 300);
        host.Step();
        host.Touches.MoveTo(300, 300);
        host.Step();
        // A finger already down when sliding begins is ignored; this 200-pixel drag would
        // otherwise move the arrow by about 1.5 units.
        Assert.Equal(0.5f, rig.Arrow.Transform.Position.X);
        Assert.False(rig.Arrow._TakeInput);
        host.Touches.Up();
        host.Step();
        Assert.True(rig.Arrow._TakeInput);

        // Slowed by hand so that the return to normal speed can be seen.
        Time.TimeScale = 0.2f;
        host.Touches.Down(100, 300);
        host.Step();
        Assert.Equal(1f, Time.TimeScale); // a finish-mode touch brings normal speed
        host.Touches.MoveTo(100 + W / 2, 250);
        host.Step();
        Assert.Equal(0.5f + 2f, rig.Arrow.Transform.Position.X, 4); // 4 units per screen width
        Assert.Equal(2f, rig.Arrow.Transform.Position.Y);
        Assert.Equal(50f, rig.Arrow.Transform.Position.Z);

        rig.Game._LevelCompleted = true;
        // Half a screen back would return the arrow to 0.5, but a completed level no longer takes
        // the drag.
        host.Touches.MoveTo(100, 250);
        host.Step();
        Assert.Equal(2.5f, rig.Arrow.Transform.Position.X, 4);
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
