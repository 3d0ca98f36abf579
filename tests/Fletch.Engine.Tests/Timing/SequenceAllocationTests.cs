using System.Collections;
using Fletch.Engine;

namespace Fletch.Engine.Tests.Timing;

[Collection(AllocationCountCollection.Name)]
public class SequenceAllocationTests
{
    private sealed class Owner : Behaviour { }

    /// <summary>Delayed calls by name write their order into room made up front.</summary>
    private sealed class Caller : Behaviour
    {
        public readonly int[] Calls = new int[64];
        public int Count;

        public void A() => Calls[Count++] = 1;

        public void B() => Calls[Count++] = 2;

        public void Tick() => Calls[Count++] = 3;
    }

    /// <summary>Steps that yield the next frame a few times, rewound for the next run: made once, so
    /// that only what starting a sequence costs is counted.</summary>
    private sealed class Steps(int frames, IEnumerator? nested = null) : IEnumerator
    {
        private readonly int _frames = frames;
        private int _left = frames;
        private bool _nestedGiven;
        public int Ran;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            if (nested is not null && !_nestedGiven) { _nestedGiven = true; Current = nested; return true; }
            if (_left-- <= 0) { Ran++; return false; }
            Current = null;
            return true;
        }

        public void Reset() { _left = _frames; _nestedGiven = false; (nested as Steps)?.Reset(); }
    }

    [Fact]
    public void Starting_a_sequence_allocates_its_handle_only_and_nested_steps_still_run_in_order()
    {
        using var host = new HeadlessHost(TestHost.Options());
        Owner owner = null!;
        host.Load("s", _ => owner = new GameObject("o").AddComponent<Owner>());
        var inner = new Steps(2);
        var plain = new Steps(3);
        var outer = new Steps(1, inner);
        owner.StartCoroutine(plain);
        owner.StartCoroutine(outer);
        host.Step(6);
        Assert.Equal((1, 1, 1), (plain.Ran, outer.Ran, inner.Ran));

        plain.Reset();
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        var handle = owner.StartCoroutine(plain);
        long one = GC.GetAllocatedBytesForCurrentThread() - a0;
        host.Step(6);
        Assert.False(handle.IsRunning);
        Assert.Equal(2, plain.Ran);
        // One object: the handle the caller may keep (no list for the enumerators it never nests).
        Assert.InRange(one, 1, 96);

        outer.Reset();
        var nestedHandle = owner.StartCoroutine(outer);
        host.Step(1);
        Assert.True(nestedHandle.IsRunning);
        host.Step(5);
        Assert.Equal((2, 2), (outer.Ran, inner.Ran));
        Assert.False(nestedHandle.IsRunning);
    }

    [Fact]
    public void Sequences_started_after_a_reserve_take_its_handles_and_each_handle_serves_one_sequence()
    {
        using var host = new HeadlessHost(TestHost.Options());
        Owner warm = null!, fresh = null!;
        host.Load("s", _ =>
        {
            warm = new GameObject("warm").AddComponent<Owner>();
            fresh = new GameObject("fresh").AddComponent<Owner>();
        });
        var inner = new Steps(1);
        // The third nests a routine: its list of enumerators comes from the reserve too.
        var steps = new[] { new Steps(1), new Steps(2), new Steps(1, inner) };
        warm.StartCoroutine(new Steps(1));
        host.Step(3);
        Coroutine.Reserve(8);
        var handles = new Coroutine[3];

        long a0 = GC.GetAllocatedBytesForCurrentThread();
        // The fresh owner's first sequence also takes its list of sequences from the reserve.
        handles[0] = fresh.StartCoroutine(steps[0]);
        handles[1] = fresh.StartCoroutine(steps[1]);
        handles[2] = warm.StartCoroutine(steps[2]);
        host.Step(5);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;

        Assert.Equal(0, bytes);
        Assert.Equal(3, handles.Distinct().Count());
        Assert.All(handles, h => Assert.False(h.IsRunning));
        Assert.Equal([1, 1, 1, 1], [.. steps.Select(s => s.Ran), inner.Ran]);
        // A handle kept after its sequence ended is never handed out again.
        steps[0].Reset();
        var next = fresh.StartCoroutine(steps[0]);
        Assert.DoesNotContain(next, handles);
        Assert.True(next.IsRunning);
        Assert.False(handles[0].IsRunning);
        Assert.Equal(4, host.World.Coroutines.SpareCount);
    }

    [Fact]
    public void Delayed_calls_run_in_order_with_repeats_and_cancels_and_reuse_their_entries()
    {
        using var host = new HeadlessHost(TestHost.Options());
        Caller c = null!;
        host.Load("s", _ => c = new GameObject("c").AddComponent<Caller>());
        // A name is looked up the first time it is called, and the runtime makes its reflection
        // invoker over a method's first calls: three rounds of each first.
        for (int round = 0; round < 3; round++)
        {
            c.Invoke("A", 0f);
            c.Invoke("B", 0f);
            c.InvokeRepeating("Tick", 0f, 1f);
            host.Step(2);
            c.CancelInvoke();
        }
        Assert.Equal([1, 2, 3, 1, 2, 3, 1, 2, 3], c.Calls[..c.Count]);
        c.Count = 0;

        long a0 = GC.GetAllocatedBytesForCurrentThread();
        c.InvokeRepeating("Tick", 0f, 2 * Time.FixedDeltaTime + 1e-4f);
        c.Invoke("B", 0f);
        c.Invoke("A", 0f);
        c.CancelInvoke("A");
        host.Step(6);
        c.CancelInvoke();
        c.Invoke("A", 0f);
        host.Step(2);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;

        Assert.Equal(0, bytes);
        Assert.Equal([3, 2, 3, 3, 1], c.Calls[..c.Count]);
        Assert.False(c.IsInvoking());
    }
}
