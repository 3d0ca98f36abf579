/*
 * Checks that a large set of endless tweens of different kinds can be updated without allocating
 * managed memory. The tweens are first warmed up, then the tween system alone is driven while the
 * thread's allocation counter is compared.
 */
using System.Numerics;

namespace Fletch.Engine.Tests.Tweening;

[Collection(AllocationCountCollection.Name)]
public class TweenAllocationTests
{
    [Fact]
    public void Running_hundreds_of_tweens_allocates_nothing_per_frame()
    {
        using var f = new TweenFixture();
        float sink = 0f;
        for (int i = 0; i < 100; i++)
        {
            var t = new GameObject("o" + i).Transform;
            t.TweenPosition(new Vector3(i, 1f, 2f), 5f).SetLoops(-1, LoopType.Yoyo);
            t.TweenRotation(new Vector3(0f, 90f, 0f), 5f).SetLoops(-1);
            t.TweenPath([new Vector3(1f, 0f, 0f), new Vector3(1f, 0f, 1f)], 5f, PathType.CatmullRom).SetOrientToPath().SetLoops(-1);
            Tween.To(() => sink, v => sink = v, 1f, 5f).OnUpdate(() => { }).SetLoops(-1);
            Tween.Sequence().Append(t.TweenScale(2f, 1f)).AppendCallback(() => { }).Append(t.TweenScale(1f, 1f)).SetLoops(-1);
        }
        var system = TweenSystem.Current;
        f.Host.Step(3); // first updates capture start values and build the paths
        // Once through every loop's turn, so code that runs once per process is behind us.
        for (int i = 0; i < 300; i++) system.Frame();

        // Calling Frame directly keeps the rest of the host out of the count, and the asserts wait
        // until the difference is taken because they may allocate themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) system.Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Each of the 100 objects adds five entries; the scale tweens inside a sequence are not
        // counted apart from it.
        Assert.Equal(500, system.ActiveCount);
        Assert.Equal(0, allocated);
    }
}
