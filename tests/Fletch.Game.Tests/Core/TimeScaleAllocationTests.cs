using Fletch.Engine;

namespace Fletch.Game.Tests.Core;

[Collection(AllocationCountCollection.Name)]
public class TimeScaleAllocationTests
{
    [Fact]
    public void A_delayed_speed_change_allocates_only_its_two_value_tweens()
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

        // What two value tweens cost by themselves (value tweens are not recycled), on delegates made once.
        float probe = 0f;
        Func<float> get = () => probe;
        Action<float> set = v => probe = v;
        Action done = () => { };
        long r0 = GC.GetAllocatedBytesForCurrentThread();
        Tween.To(get, set, 1f, 0.5f).SetTarget(tc).OnComplete(done);
        Tween.To(get, set, 1f, 0.5f).SetTarget(tc).OnComplete(done);
        long tweens = GC.GetAllocatedBytesForCurrentThread() - r0;
        host.Step(200);

        long a0 = GC.GetAllocatedBytesForCurrentThread();
        tc.MaxTimeScale();
        long a1 = GC.GetAllocatedBytesForCurrentThread();
        host.Step(200);
        long a2 = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal((tweens, 0L), (a1 - a0, a2 - a1));
        Assert.Equal((1f, tc.DefaultPhysicsTimeStep), (Time.TimeScale, Time.FixedDeltaTime));
    }
}
