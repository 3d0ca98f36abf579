/*
 * Checks how LineRenderer stores and places its points, and how TrailRenderer gathers and drops
 * them over time. Line points change at once through the setters. Trail points come and go only as
 * the host steps frames, apart from Clear, so the trail test moves the object and steps in turn,
 * at 60 frames a second.
 */
using System.Numerics;

namespace Fletch.Engine.Tests.Rendering;

public class LineAndTrailTests
{
    [Fact]
    public void Line_points_survive_growing_and_bad_indices_are_ignored()
    {
        using var host = new HeadlessHost(TestHost.Options());
        LineRenderer line = null!;
        host.Load("l", _ => line = new GameObject("line").AddComponent<LineRenderer>());
        line.SetPositions([new Vector3(1, 0, 0), new Vector3(2, 0, 0)]);
        line.PositionCount = 3;
        line.SetPosition(2, new Vector3(3, 0, 0));
        // Index 5 is outside the three points, so the call changes nothing and leaves a log entry
        // that names the index.
        line.SetPosition(5, new Vector3(9, 9, 9));
        Assert.Equal([new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(3, 0, 0)], line.Positions);
        Assert.True(host.LogSink.Contains("point 5"));
        line.PositionCount = -1;
        Assert.Equal(0, line.PositionCount);
    }

    [Fact]
    public void Local_line_points_move_with_the_object()
    {
        using var host = new HeadlessHost(TestHost.Options());
        LineRenderer line = null!;
        host.Load("l", _ => line = new GameObject("line").AddComponent<LineRenderer>());
        line.UseWorldSpace = false;
        line.Transform.Position = new Vector3(0, 0, 10);
        // The test sets no points, so this uses the second point a new line starts with, (0, 0,
        // 1), moved by the object's 10.
        Assert.Equal(new Vector3(0, 0, 11), line.GetWorldPosition(1));
    }

    [Fact]
    public void A_trail_records_the_path_and_forgets_points_older_than_its_time()
    {
        using var host = new HeadlessHost(TestHost.Options());
        TrailRenderer trail = null!;
        host.Load("t", _ => { trail = new GameObject("arrow").AddComponent<TrailRenderer>(); trail.Time = 0.5f; trail.MinVertexDistance = 0.5f; });
        for (int i = 0; i < 30; i++)
        {
            trail.Transform.Position = new Vector3(0, 0, i * 0.25f); // 0.25 per frame: every other frame adds a point
            host.Step();
        }
        // Points live 0.5 s = 30 frames; all 15 are still there, the newest at the object.
        Assert.Equal(15, trail.PositionCount);
        Assert.Equal(new Vector3(0, 0, 7f), trail.GetPoint(trail.PositionCount - 1).Position);
        host.StepSeconds(0.3f);                       // the object stops: old points expire
        // After 18 more frames only points from about i = 18 on are younger than 0.5 s, roughly
        // six. The range leaves room for rounding of the times.
        Assert.InRange(trail.PositionCount, 1, 8);
        host.StepSeconds(0.5f);
        Assert.Equal(1, trail.PositionCount);         // only the resting point is re-added
        trail.Clear();
        // No frame is stepped after Clear, so the trail must be empty at once.
        Assert.Equal(0, trail.PositionCount);
    }
}
