namespace Fletch.Engine.Tests;

/// <summary>
/// Test classes that count the bytes a frame allocates on its thread. Every other engine test runs
/// in parallel, each on its own <see cref="World"/>; these run in this collection, which xUnit runs
/// by itself after the parallel ones, because the garbage collections other tests' threads cause
/// leave a few hundred bytes of the runtime's own in a thread's count now and then.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCountCollection
{
    public const string Name = "Allocation counts";
}
