using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.Core;

[Collection(AllocationCountCollection.Name)]
public sealed class TouchSubscriptionAllocationTests
{
    /// <summary>Handlers made once, writing who was called into room made up front.</summary>
    private sealed class Calls
    {
        public readonly int[] Order = new int[256];
        public int Count;
        public readonly TouchManager.TouchEvent[] Handlers;

        public Calls() => Handlers = [_ => Order[Count++] = 1, _ => Order[Count++] = 2, _ => Order[Count++] = 3];
    }

    [Fact]
    public void Subscribing_and_unsubscribing_in_play_allocates_nothing_and_calls_in_order()
    {
        using var host = new HeadlessHost();
        host.Load("touch", _ => new GameObject("Touch").AddComponent<TouchManager>());
        var c = new Calls();
        // As a level goes: two handlers from the start, a third added and all removed at its end.
        void Round()
        {
            TouchManager.OnTouchDown += c.Handlers[0];
            TouchManager.OnTouchDown += c.Handlers[1];
            host.Touches.Down(1, 1); host.Step();
            host.Touches.Up(); host.Step();
            TouchManager.OnTouchDown += c.Handlers[2];
            host.Touches.Down(2, 2); host.Step();
            host.Touches.Up(); host.Step();
            TouchManager.OnTouchDown -= c.Handlers[0];
            TouchManager.OnTouchDown -= c.Handlers[2];
            TouchManager.OnTouchDown -= c.Handlers[1];
        }
        Round();
        c.Count = 0;

        // A collection made by another thread can leave a few bytes in this thread's count: the
        // fewest of five rounds is the rounds' own.
        long fewest = long.MaxValue;
        for (int i = 0; i < 5; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            Round();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - a0);
        }

        Assert.Equal(0, fewest);
        Assert.Equal([.. Enumerable.Repeat<int[]>([1, 2, 1, 2, 3], 5).SelectMany(x => x)], c.Order[..c.Count]);
        host.Touches.Down(3, 3); host.Step();
        Assert.Equal(25, c.Count);
    }
}
