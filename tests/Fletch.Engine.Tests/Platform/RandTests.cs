/*
 * Checks the bounds of Rand's integer and float ranges, and that seeding again repeats the same
 * draws.
 */
using Fletch.Engine;

namespace Fletch.Engine.Tests.Platform;

public class RandTests
{
    [Fact]
    public void Draws_stay_in_range_and_replay_with_the_same_seed()
    {
        Rand.Seed(42);
        var first = Enumerable.Range(0, 200).Select(_ => Rand.Range(0, 5)).ToArray();
        Rand.Seed(42);
        var second = Enumerable.Range(0, 200).Select(_ => Rand.Range(0, 5)).ToArray();
        Assert.Equal(first, second);
        Assert.All(first, v => Assert.InRange(v, 0, 4));
        // All of 0 to 4 must turn up in the 200 draws, so a generator stuck on a few values fails
        // even though it stays in range.
        Assert.Equal(5, first.Distinct().Count());
        for (int i = 0; i < 1000; i++) Assert.InRange(Rand.Range(-2f, 3f), -2f, 3f);
    }

    [Theory]
    [InlineData(3, 3, 3, 3)]
    [InlineData(5, 2, 3, 5)] // max below min mirrors the range instead of failing
    public void Integer_edge_ranges(int min, int max, int lo, int hi)
    {
        // With 5 and 2 the start value 5 can still be drawn and the far end 2 cannot, just as max
        // is left out in the normal order. Equal ends give that one value.
        for (int i = 0; i < 100; i++) Assert.InRange(Rand.Range(min, max), lo, hi);
    }
}
