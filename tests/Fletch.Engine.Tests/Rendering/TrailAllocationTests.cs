using System.Numerics;
using Fletch.Engine;

namespace Fletch.Engine.Tests.Rendering;

[Collection(AllocationCountCollection.Name)]
public class TrailAllocationTests
{
    [Theory]
    [InlineData(0.5f, 1f / 60f)]
    [InlineData(0.5f, 1f / 120f)]
    [InlineData(2f, 1f / 90f)]
    public void A_trail_that_adds_a_point_every_frame_allocates_nothing_and_keeps_its_time(float time, float frameTime)
    {
        using var host = new HeadlessHost(TestHost.Options());
        host.FrameTime = frameTime;
        TrailRenderer warm = null!, trail = null!;
        // As a scene file loads them: the fields are set before the objects wake.
        host.Load("t", _ =>
        {
            warm = Trail("warm-up", time);
            trail = Trail("arrow", time);
        });
        int frames = (int)(time / frameTime) * 3;
        // Another trail plays the same round first, so that what the process runs once (the
        // world's first frames, code reached for the first time) is behind the measured one.
        for (int i = 0; i < frames; i++)
        {
            warm.Transform.Position = new Vector3(0, 0, i * 0.1f);
            host.Step();
        }
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            trail.Transform.Position = new Vector3(0, 0, i * 0.1f);
            host.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - a0);
        // Every point younger than the trail's time is kept, oldest first, the newest at the object.
        int perLife = (int)MathF.Round(time / frameTime);
        Assert.InRange(trail.PositionCount, perLife, perLife + 1);
        Assert.Equal(new Vector3(0, 0, (frames - 1) * 0.1f), trail.GetPoint(trail.PositionCount - 1).Position);
        Assert.True(trail.GetPoint(0).Position.Z < trail.GetPoint(1).Position.Z);
    }

    private static TrailRenderer Trail(string name, float time)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = time;
        trail.MinVertexDistance = 0.01f;
        go.SetActive(true);
        return trail;
    }
}
