namespace Fletch.Game.Tests;

/// <summary>
/// Test classes that count the bytes a frame allocates on its thread. Every other game test runs
/// in parallel, each on its own engine <c>World</c> with its own managers, touch handlers, run
/// summary and save key; these run in this collection, which xUnit runs by itself after the
/// parallel ones, because the garbage collections other tests' threads cause leave bytes of the
/// runtime's own in a thread's count now and then.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCountCollection
{
    public const string Name = "Allocation counts";
}
