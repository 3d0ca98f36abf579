/*
 * Measures the bytes TimeController allocates when it changes the game's speed, after one warm-up
 * round of slowing, speeding up and resetting. The call and the 200 steps after it are counted
 * separately, and both must be zero.
 */
using Fletch.Engine;

namespace Fletch.Game.Tests.Core;

[Collection(AllocationCountCollection.Name)]
public class TimeScaleAllocationTests
{
    [Fact]
    public void Delayed_speed_changes_after_the_first_pair_allocate_nothing()
    {
        using var host = new HeadlessHost(GameModule.Headless());
        TimeController? made = null;
        host.Load("time", _ => made = new GameObject("Time").AddComponent<TimeController>());
        var tc = made!;
        host.Step();
        tc.SlowAtInput();
        tc.MaxTimeScale();
        host.Step(200);
        tc.ResetTimeScale();
        host.Step(200);

        long a0 = GC.GetAllocatedBytesForCurrentThread();
        tc.MaxTimeScale();
        long a1 = GC.GetAllocatedBytesForCurrentThread();
        host.Step(200);
        long a2 = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal((0L, 0L), (a1 - a0, a2 - a1));
        // Confirms that the measured change really ended at normal speed.
        Assert.Equal((1f, tc.DefaultPhysicsTimeStep), (Time.TimeScale, Time.FixedDeltaTime));
    }
}
