using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.Player;

/// <summary>The authored test course (content/scenes/ArrowTestCourse.scene.json) played headless with scripted touches.</summary>
public class TestCourseTests
{
    [Fact]
    public void The_course_throws_by_itself_freezes_and_the_arrow_is_steered_by_dragging()
    {
        using var host = new HeadlessHost(GameModule.Headless(new HeadlessOptions { SceneSources = [new FileSceneSource()] }));
        host.Load("ArrowTestCourse");
        var archer = ArcherController.Instance!;
        var arrow = archer._ArrowController!;

        // The throw animation's release event starts the curve; the freeze follows the release.
        Assert.True(host.StepUntil(() => Time.TimeScale == 0f, 120));
        Assert.True(archer._Thrown);
        Assert.True(archer._ArrowReleased);
        Assert.True(archer._TutorialPanel!.ActiveSelf);
        Assert.True(archer._ThrowObj!.ActiveSelf);

        host.Touches.Down(270, 480);
        host.Step();
        Assert.True(arrow._TutorialComplete);
        Assert.Equal(0.2f, Time.TimeScale);
        host.StepSeconds(3.5f); // in slow motion the rest of the launch curve takes 3 s
        Assert.True(arrow.Transform.Position.Z > archer._Target!.Position.Z);

        host.Touches.MoveTo(270 + 135, 480); // a quarter of the screen to the right: 45°
        host.Step();
        host.StepSeconds(3f);
        Assert.InRange(arrow.Transform.EulerAngles.Y, 40f, 50f);
        host.Touches.MoveTo(270, 480);
        host.Step();
        host.Touches.Up();
        host.Step();
        Assert.Equal(1f, Time.TimeScale);

        // Flying on, forward again and off to the right of the centre line, until the finish line stops it.
        Assert.True(host.StepUntil(() => GameManager.Instance!._FinishLineReached || GameManager.Instance._GameOver, 60 * 20));
        Assert.True(GameManager.Instance!._FinishLineReached);
        Assert.False(arrow._Move);
        Assert.InRange(arrow.Transform.Position.X, 2f, 5.5f);
        Assert.Equal(2f, arrow.Transform.Position.Y, 1);
    }
}
