using System.Numerics;

namespace Fletch.Engine.Tests.Tweening;

[Collection(AllocationCountCollection.Name)]
public class TweenRecycleTests
{
    /// <summary>A looping two-step bob, as a pickup plays it, every part recycled.</summary>
    private static Sequence Bob(Transform t) => Tween.Sequence().SetTarget(t).SetRecycle()
        .Append(t.TweenLocalPosition(new Vector3(0f, 1f, 0f), 0.25f).SetEase(Ease.Linear).SetRecycle())
        .Append(t.TweenLocalPosition(Vector3.Zero, 0.25f).SetEase(Ease.Linear).SetRecycle())
        .SetLoops(-1, LoopType.Restart);

    [Fact]
    public void A_killed_recycled_sequence_and_its_steps_become_spares_once_and_are_made_again_without_allocating()
    {
        using var f = new TweenFixture();
        var system = f.Host.World.GetSystem<TweenSystem>()!;
        var first = Bob(f.T);
        // Killed in the frame it was made: its steps are still in the system's list then, and
        // must still become spare exactly once.
        first.Kill();
        f.Host.Step();
        Assert.Equal((1, 2), system.SpareCount);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var second = Bob(f.T);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0L, allocated);
        Assert.Same(first, second);
        Assert.Equal((0, 0), system.SpareCount);

        // The remade bob plays as a new one: up at a quarter second, down at a half, and again.
        f.Run(0.125f);
        TweenFixture.Near(new Vector3(0f, 0.5f, 0f), f.T.LocalPosition, 0.05f);
        f.Run(0.25f);
        TweenFixture.Near(new Vector3(0f, 0.5f, 0f), f.T.LocalPosition, 0.05f);
        Assert.True(second.IsPlaying);
        Assert.Equal(0.5f, second.Duration, 4);
    }

    [Fact]
    public void Tweens_not_marked_for_recycling_and_reserved_spares_follow_their_own_rules()
    {
        using var f = new TweenFixture();
        var system = f.Host.World.GetSystem<TweenSystem>()!;
        // A tween whose maker may still hold it never comes back as someone else's.
        var kept = f.T.TweenPositionX(1f, 0.1f);
        f.Run(0.3f);
        Assert.False(kept.IsActive);
        Assert.Equal((0, 0), system.SpareCount);
        Assert.NotSame(kept, f.T.TweenPositionX(2f, 0.1f));

        // Reserving tops the spares up to the counts asked for; it does not add them up.
        Tween.Reserve(2, 3);
        Tween.Reserve(1, 3);
        Assert.Equal((2, 3), system.SpareCount);

        // A recycled tween that a careless maker still holds and passes back is taken from the
        // spares, not handed out a second time beside them.
        var dead = f.T.TweenPositionZ(1f, 0.1f).SetRecycle();
        f.Run(0.3f);
        Assert.Equal((2, 3), system.SpareCount);
        var again = f.T.TweenPositionZ(2f, 0.1f, dead);
        var next = f.T.TweenPositionZ(3f, 0.1f);
        Assert.NotSame(again, next);
        Assert.Equal((2, 1), system.SpareCount);
    }
}
