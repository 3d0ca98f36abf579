/*
 * Checks the main camera's two movements: the glide from the overview pose to the start pose, and
 * the chase behind the arrow once it is thrown. Build makes a scene with a game controller, an
 * arrow, an archer that refers to it, and a camera with a one-second glide. The glide begins in
 * the first frame; FollowArrow starts a delay, after which the chase takes over and ends the
 * glide. The chase also depends on the game-over flag and on the camera's _FollowArrow switch, so
 * the order of steps and flag changes matters.
 */
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.Flow;

public class MainCameraTests
{
    private sealed class Rig
    {
        public CameraController Cam = null!;
        public ArrowController Arrow = null!;
        public GameManager Game = null!;
    }

    private static (HeadlessHost, Rig) Build(Action<CameraController>? configure = null)
    {
        var host = new HeadlessHost(GameModule.Headless());
        var rig = new Rig();
        host.Load("cam", _ =>
        {
            rig.Game = new GameObject("Game").AddComponent<GameManager>();
            rig.Arrow = new GameObject("Arrow").AddComponent<ArrowController>();
            rig.Arrow.Transform.Position = new Vector3(0, 5, 30);
            var archer = new GameObject("Archer").AddComponent<ArcherController>();
            archer._ArrowController = rig.Arrow;
            rig.Cam = new GameObject("Main Camera").AddComponent<CameraController>();
            rig.Cam._DefaultPos = new Vector3(0, 20, -20);
            rig.Cam._DefaultRot = new Vector3(40, 0, 0);
            rig.Cam._StartCameraPos = new Vector3(0, 4, -8);
            rig.Cam._StartCameraRot = new Vector3(15, 0, 0);
            rig.Cam._StartRoundAnimTime = 1f;
            rig.Cam._FollowArrow = true;
            rig.Cam._FollowPosOffset = new Vector3(0, 2, -5);
            // Runs last, so a test can replace any value set above, and still before the camera's
            // first frame.
            configure?.Invoke(rig.Cam);
        });
        return (host, rig);
    }

    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void The_start_glide_ends_after_one_second_of_game_time_and_waits_while_frozen()
    {
        var (host, rig) = Build();
        using var _ = host;
        host.Step();
        // The glide covers 20 units in one second, so after one frame a tolerance of 1 still
        // places the camera near its default pose.
        Near(new Vector3(0, 20, -20), rig.Cam.Transform.Position, 1f); // one frame into the glide
        Time.TimeScale = 0f;
        // Twice the glide's length passes with time frozen, and the glide must not finish.
        host.StepSeconds(2f);
        Assert.False(rig.Cam._AnimatedForStart);
        Time.TimeScale = 1f;
        host.StepSeconds(0.9f);
        Assert.False(rig.Cam._AnimatedForStart);
        // One frame plus 0.9 s is still under a second; 0.15 s more brings the total to about 1.07
        // s.
        host.StepSeconds(0.15f);
        Assert.True(rig.Cam._AnimatedForStart);
        Assert.True(host.LogSink.Contains("Animated For Start"));
        Near(new Vector3(0, 4, -8), rig.Cam.Transform.Position);
        Assert.Equal(15f, rig.Cam.Transform.EulerAngles.X, 2);

        // A finished glide blocks a new one until the flag is cleared.
        rig.Cam.AnimateForRoundStart(new Vector3(9, 9, 9), Vector3.Zero);
        // Longer than a whole glide, so a wrongly accepted one would have carried the camera to
        // (9, 9, 9) by now.
        host.StepSeconds(1.2f);
        Near(new Vector3(0, 4, -8), rig.Cam.Transform.Position);
        rig.Cam._AnimatedForStart = false;
        rig.Cam.AnimateForRoundStart(new Vector3(9, 9, 9), Vector3.Zero);
        host.StepSeconds(1.1f);
        Near(new Vector3(9, 9, 9), rig.Cam.Transform.Position);
    }

    [Fact]
    public void The_chase_waits_for_the_delay_then_ends_the_glide_and_frames_the_arrow_from_behind_and_above()
    {
        var (host, rig) = Build(c => c._DelayAfterThrow = 0.1f);
        using var _ = host;
        host.Step();
        rig.Cam.FollowArrow();
        host.Step(3); // 0.05 s: still gliding
        Assert.True(Tween.IsTweening(rig.Cam.Transform));
        // Chasing would put the camera near z = 30 - 5 = 25, so a negative z shows that the chase
        // has not begun.
        Assert.True(rig.Cam.Transform.Position.Z < 0f);
        // Seven frames in total are about 0.117 s, past the 0.1 s delay.
        host.Step(4);
        Assert.False(Tween.IsTweening(rig.Cam.Transform)); // the glide was killed

        for (int i = 0; i < 30; i++)
        {
            // The arrow climbs, dives and turns; the camera stays behind it, above it and level.
            var arrow = rig.Arrow.Transform;
            arrow.Position += arrow.Forward * 0.5f;
            arrow.EulerAngles = new Vector3(MathF.Sin(i * 0.3f) * 40f, i * 6f, MathF.Cos(i * 0.2f) * 25f);
            // The arrow moves before the step, so the checks compare the camera with the arrow's
            // pose of the same frame.
            host.Step();
            var cam = rig.Cam.Transform;
            var toArrow = arrow.Position - cam.Position;
            // The height is removed so that climbing or diving does not change what "behind"
            // means. Pitch stays within 40 degrees, so the flattened vector has a length to
            // normalise.
            var flatForward = Vector3.Normalize(new Vector3(arrow.Forward.X, 0, arrow.Forward.Z));
            // The offset asks for 5 units behind; 4 leaves some margin.
            Assert.True(Vector3.Dot(toArrow, flatForward) > 4f, "behind the arrow");
            // The height offset is kept along the world's up axis, however the arrow is pitched or
            // rolled.
            Assert.Equal(2f, cam.Position.Y - arrow.Position.Y, 3);
            Assert.True(Vector3.Dot(Vector3.Normalize(toArrow), cam.Forward) > 0.9999f, "looking at the arrow");
            Assert.Equal(0f, EulerMath.Wrap180(cam.EulerAngles.Z), 2);
        }
    }

    [Fact]
    public void The_chase_holds_still_after_game_over_and_without_the_scene_switch()
    {
        var (host, rig) = Build(c => c._DelayAfterThrow = 0f);
        using var _ = host;
        host.Step();
        rig.Cam.FollowArrow();
        host.Step();
        var held = rig.Cam.Transform.Position;
        // The flag is set before the arrow jumps 10 units, so a camera that still chased would
        // visibly leave the held position.
        rig.Game._GameOver = true;
        rig.Arrow.Transform.Position += new Vector3(0, 0, 10);
        host.Step();
        Near(held, rig.Cam.Transform.Position);

        rig.Game._GameOver = false;
        // This field is the scene's switch, separate from the FollowArrow method that began the
        // chase.
        rig.Cam._FollowArrow = false;
        host.Step();
        Near(held, rig.Cam.Transform.Position);
        rig.Cam._FollowArrow = true;
        // The chase resumes without a new FollowArrow call. The arrow is not turned, so the offset
        // adds directly: (0, 5, 40) gives (0, 7, 35).
        host.Step();
        Near(rig.Arrow.Transform.Position + new Vector3(0, 2, -5), rig.Cam.Transform.Position);
    }
}
