/*
 * Checks when a finished tween, passed back as the last argument of a shortcut such as
 * TweenPosition, is started again in place, and when a different object must be returned instead.
 * The tests run a tween to its end, kill it or nest it, pass it back and compare references. The
 * last one repeats that hand-back in a loop and counts the bytes allocated on the thread.
 */
using System.Numerics;

namespace Fletch.Engine.Tests.Tweening;

[Collection(AllocationCountCollection.Name)]
public class TweenReuseTests
{
    [Fact]
    public void A_finished_tween_comes_back_as_a_new_one_with_default_settings()
    {
        using var f = new TweenFixture();
        bool oldCallback = false;
        var first = f.T.TweenPosition(new Vector3(1f, 0f, 0f), 0.2f, null)
            .SetEase(Ease.Linear).SetDelay(0.1f).OnComplete(() => oldCallback = true);
        f.Run(0.5f);
        Assert.True(oldCallback);
        Assert.False(first.IsActive);

        // Cleared so that only the first tween's callback, wrongly carried over to the second,
        // could set it again.
        oldCallback = false;
        var second = f.T.TweenPosition(new Vector3(1f, 2f, 0f), 0.5f, first);
        Assert.Same(first, second);
        Assert.True(second.IsActive);
        Assert.False(second.HasStarted);
        // The first tween waited 0.1 s, so zero here shows that its settings were dropped on
        // reuse.
        Assert.Equal(0f, second.Delay);
        Assert.Equal(0.5f, second.Duration);
        Assert.Same(f.T, second.Target);
        Assert.True(Tween.IsTweening(f.T));

        // Half way with the default ease (out-quad: 0.75 of the way), from where the first one ended.
        f.Run(0.25f);
        TweenFixture.Near(new Vector3(1f, 1.5f, 0f), f.T.Position, 0.05f);
        f.Run(0.5f);
        TweenFixture.Near(new Vector3(1f, 2f, 0f), f.T.Position);
        Assert.False(oldCallback);
        Assert.False(second.IsActive);
    }

    [Fact]
    public void A_tween_that_may_still_be_driven_or_held_is_not_reused()
    {
        using var f = new TweenFixture();
        // Still running.
        var running = f.T.TweenLocalPosition(Vector3.One, 1f, null);
        Assert.NotSame(running, f.T.TweenLocalPosition(Vector3.One, 1f, running));

        // Killed, but still in the system's list until its next update: taking it back now would
        // put it in the list twice.
        var killed = f.T.TweenRotation(new Vector3(0f, 90f, 0f), 1f, null);
        killed.Kill();
        var replacement = f.T.TweenRotation(new Vector3(0f, 90f, 0f), 1f, killed);
        Assert.NotSame(killed, replacement);
        f.Run(0.1f);
        Assert.Same(killed, f.T.TweenRotation(new Vector3(0f, 45f, 0f), 1f, killed));

        // Inside a sequence.
        var nested = f.T.TweenLocalRotation(new Vector3(0f, 10f, 0f), 0.1f, null);
        // The sequence holds on to the nested tween, so it stays refused below even though it has
        // finished.
        Tween.Sequence().Append(nested);
        f.Run(0.3f);
        Assert.False(nested.IsActive);
        Assert.NotSame(nested, f.T.TweenLocalRotation(new Vector3(0f, 20f, 0f), 0.1f, nested));
    }

    [Fact]
    public void Reusing_a_pacing_pair_of_tweens_allocates_nothing()
    {
        using var f = new TweenFixture();
        Tweener? turn = null, move = null;
        void Leg(float z)
        {
            turn = f.T.TweenRotation(new Vector3(0f, z > 0f ? 0f : 180f, 0f), 0.05f, turn);
            move = f.T.TweenPosition(new Vector3(0f, 0f, z), 0.1f, move);
        }
        // One leg makes the two tweens and the next is the first to reuse them, so one-time costs
        // fall before the count starts.
        Leg(1f);
        f.Run(0.2f);
        Leg(-1f);
        f.Run(0.2f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            Leg((i & 1) == 0 ? 1f : -1f);
            // Twelve frames of 1/60 s are 0.2 s, longer than the 0.1 s move, so both tweens have
            // ended before the next leg passes them back.
            for (int k = 0; k < 12; k++) TweenSystem.Current.Frame();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
