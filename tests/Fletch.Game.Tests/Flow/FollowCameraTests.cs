/*
 * Checks the follow camera by comparing its pose with hand-computed values after a few frames. Rig
 * builds a scene with a camera at the origin and a target, and leaves following off, so each test
 * sets its own time scale and calls StartFollowing before stepping. Position and rotation have
 * separate speeds, and tests set one of them to 0 to look at the other alone. The caller owns the
 * returned host and must dispose it.
 */
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.Flow;

public class FollowCameraTests
{
    private static (HeadlessHost host, CameraControllerV2 cam, Transform target) Rig(float posSpeed, float rotSpeed)
    {
        var host = new HeadlessHost(GameModule.Headless());
        CameraControllerV2? cam = null;
        Transform? target = null;
        host.Load("cam", _ =>
        {
            cam = new GameObject("FollowCam").AddComponent<CameraControllerV2>();
            cam._PosSpeed = posSpeed;
            cam._RotSpeed = rotSpeed;
            cam._PosOffset = new Vector3(0, 3, -6);
            cam._RotOffset = new Vector3(15, 40, 70); // only x counts
            target = new GameObject("Target").Transform;
            target.Position = new Vector3(10, 0, 20);
            // Yaw and roll are non-zero on purpose: the camera must ignore them, and the position
            // offset must not turn with them.
            target.EulerAngles = new Vector3(20, 90, 30);
        });
        return (host, cam!, target!);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(1f, 6f, 0.1f)]    // k = 6 × 1/60
    [InlineData(0.5f, 6f, 0.05f)] // half the time scale, half the step
    [InlineData(1f, 600f, 1f)]    // k above 1 snaps to the goal
    [InlineData(0f, 6f, 0f)]      // frozen time does not move it
    public void Position_eases_toward_the_goal_by_speed_times_scaled_frame_time(float timeScale, float posSpeed, float k)
    {
        var (host, cam, target) = Rig(posSpeed, 0f);
        using var _ = host;
        Time.TimeScale = timeScale;
        cam.StartFollowing(target);
        host.Step();
        // Target (10, 0, 20) plus offset (0, 3, -6). The offset is added along world axes,
        // although the target is yawed by 90 degrees.
        var goal = new Vector3(10, 3, 14);
        // The camera starts at the origin, so one blend step by k lands exactly on goal * k; with
        // k = 0.1 that is (1, 0.3, 1.4).
        AssertNear(goal * k, cam.Transform.Position);
    }

    [Fact]
    public void Rotation_takes_the_targets_pitch_plus_offset_and_never_yaws_or_rolls()
    {
        var (host, cam, target) = Rig(1f, 0.25f);
        using var _ = host;
        cam.StartFollowing(target);
        // With a factor of 0.25 the remaining error shrinks to 0.75 of itself each frame, so after
        // 40 frames it is about 0.00001 of the start and the final pitch can be compared directly.
        for (int i = 0; i < 40; i++)
        {
            target.EulerAngles = new Vector3(20, 90 + i * 7, 30 + i * 3);
            host.Step();
            var e = cam.Transform.EulerAngles;
            Assert.Equal(0f, EulerMath.Wrap180(e.Y), 2);
            Assert.Equal(0f, EulerMath.Wrap180(e.Z), 2);
        }
        // Target pitch 20 plus offset pitch 15.
        Assert.Equal(35f, cam.Transform.EulerAngles.X, 1);
    }

    [Fact]
    public void Rotation_blends_by_a_fixed_factor_per_frame_whatever_the_frame_time()
    {
        var (host, cam, target) = Rig(0f, 0.5f);
        using var _ = host;
        target.EulerAngles = new Vector3(25, 0, 0); // goal pitch 40
        cam.StartFollowing(target);
        // If the blend were scaled by frame time, this would cut it to a tenth. The expected value
        // still uses the full 0.5, which is halfway to pitch 40.
        Time.TimeScale = 0.1f;
        host.Step();
        var expected = Quaternion.Lerp(Quaternion.Identity, EulerMath.FromEuler(40, 0, 0), 0.5f);
        Assert.True(EulerMath.Angle(Quaternion.Normalize(expected), cam.Transform.Rotation) < 0.05f);
    }

    [Fact]
    public void Starting_without_a_target_keeps_the_previous_one_and_turns_following_on()
    {
        // Speed 600 gives k = 10 and rotation factor 1, so a single followed frame is enough to
        // reach the goal.
        var (host, cam, target) = Rig(600f, 1f);
        using var _ = host;
        host.Step();
        AssertNear(Vector3.Zero, cam.Transform.Position); // not following yet
        // The target is set on the field directly, so the null passed next has a previous value to
        // leave in place.
        cam._Target = target;
        cam.StartFollowing(null);
        Assert.True(cam._Follow);
        Assert.Same(target, cam._Target);
        host.Step();
        AssertNear(new Vector3(10, 3, 14), cam.Transform.Position);
    }
}
