using System.Collections;
using Fletch.Engine;

namespace Fletch.Engine.Tests.Timing;

[Collection(AllocationCountCollection.Name)]
public class SequenceAllocationTests
{
    private sealed class Owner : Behaviour { }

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
}
