using System.Numerics;
using Fletch.Engine;
using Fletch.Game.Tests.Levels;

namespace Fletch.Game.Tests.Flow;

/// <summary>Level 1 of the main scene: the arrow cannot leave the course, and the chase camera stays inside its walls.</summary>
public class CourseBoundsTests
{
    private const float Dt = 1f / 60f;

    /// <summary>Level 1 after the launch freeze, with a steering touch begun at the centre of the screen.</summary>
    private static LevelPlayer Steering(out Vector2 finger)
    {
        var p = new LevelPlayer(1);
        Assert.True(p.Host.StepUntil(() => Time.TimeScale == 0f, 400));
        finger = new Vector2(GameSession.PortraitScreen.X / 2f, GameSession.PortraitScreen.Y / 2f);
        p.Frame(Dt, new Touch(0, finger, TouchPhase.Began));
        return p;
    }

    [Fact]
    public void A_finger_held_still_after_a_drag_into_the_side_wall_never_takes_the_arrow_through_it()
    {
        using var p = Steering(out var finger);
        // Drag right by most of the screen (about 150 degrees of turn), then hold the finger still.
        for (int i = 1; i <= 20; i++) p.Frame(Dt, new Touch(0, finger + new Vector2(i * 10f, 0f), TouchPhase.Moved));
        float maxX = 0f;
        for (int i = 0; i < 60 * 20 && !p.Lost && !p.Game._FinishLineReached; i++)
        {
            p.Frame(Dt, new Touch(0, finger + new Vector2(200f, 0f), TouchPhase.Stationary));
            maxX = MathF.Max(maxX, MathF.Abs(p.Arrow.Transform.Position.X));
        }
        Assert.True(maxX < 5.6f, $"the arrow reached x {maxX}, beyond the wall's centre");
        // Once the finger is lifted the run goes on to an end: the finish line or a projectile.
        p.Frame(Dt, new Touch(0, finger + new Vector2(200f, 0f), TouchPhase.Ended));
        Assert.True(p.Host.StepUntil(() => p.Lost || p.Game._FinishLineReached, 60 * 60), $"still flying at {p.Arrow.Transform.Position}");
    }

    public static TheoryData<string, Vector3> Outside => new()
    {
        { "below the ground", new Vector3(0f, -2f, 30f) },
        { "beyond the right wall", new Vector3(9f, 2f, 30f) },
        { "beyond the left wall", new Vector3(-9f, 2f, 30f) },
        { "past the runway's end", new Vector3(0f, 2f, 2000f) },
    };

    [Theory]
    [MemberData(nameof(Outside))]
    public void An_arrow_outside_the_course_ends_the_run_with_the_game_over_panel(string where, Vector3 at)
    {
        using var p = Steering(out var finger);
        p.Frame(Dt, new Touch(0, finger, TouchPhase.Ended));
        // Past the launch curve, which places the arrow's x and z for its first second.
        p.Host.StepSeconds(1.2f);
        Assert.False(p.Lost);
        p.Arrow.Transform.Position = at;
        p.Frame(Dt);
        Assert.True(p.Lost, where);
        Assert.True(p.Host.LogSink.Contains("Left the course"));
        p.Host.StepSeconds(1.1f);
        Assert.True(p.Game._GameOverPanel!.ActiveSelf, where);
    }

    [Theory]
    [InlineData(4.6f, 270f)]   // by the right wall, heading left: the offset behind it lies beyond the wall
    [InlineData(-4.6f, 90f)]
    public void The_chase_camera_stays_inside_the_side_walls(float x, float yaw)
    {
        using var p = Steering(out var finger);
        p.Frame(Dt, new Touch(0, finger, TouchPhase.Ended));
        p.Host.StepSeconds(1.2f);
        var arrow = p.Arrow.Transform;
        arrow.Position = new Vector3(x, 2f, arrow.Position.Z);
        arrow.EulerAngles = new Vector3(0f, yaw, 0f);
        p.Arrow._TargetAngle = arrow.EulerAngles;
        p.Frame(Dt);
        var camera = CameraController.Instance!.Transform.Position;
        Assert.InRange(camera.X, -5.3f + 0.6f - 1e-3f, 5.3f - 0.6f + 1e-3f);
    }
}
