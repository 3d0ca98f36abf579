using Fletch.Engine;

namespace Fletch.Engine.Tests.Scene;

/// <summary>
/// The lists of behaviours a frame calls: order kept through removals and additions, and the work
/// of taking a large field down (counted in slot moves) growing with the field, not its square.
/// </summary>
public class HookListTests
{
    private sealed class Hooked : Behaviour
    {
        public int Slot = -1;
        public int Id;
    }

    private static (HookList list, Hooked[] items, Func<long> moves) Filled(int n)
    {
        long moves = 0;
        var list = new HookList(b => ((Hooked)b).Slot, (b, s) => { ((Hooked)b).Slot = s; moves++; });
        var items = new Hooked[n];
        for (int i = 0; i < n; i++) list.Add(items[i] = new Hooked { Id = i });
        moves = 0;
        return (list, items, () => moves);
    }

    private static List<int> Visit(HookList list)
    {
        var seen = new List<int>();
        list.ForEach(b => seen.Add(((Hooked)b).Id));
        return seen;
    }

    [Theory]
    [InlineData("front to back")]
    [InlineData("back to front")]
    [InlineData("every other, then the rest")]
    public void Removing_a_whole_field_one_by_one_moves_each_slot_a_bounded_number_of_times(string order)
    {
        const int n = 20_000;
        var (list, items, moves) = Filled(n);
        IEnumerable<int> indices = order switch
        {
            "front to back" => Enumerable.Range(0, n),
            "back to front" => Enumerable.Range(0, n).Reverse(),
            _ => Enumerable.Range(0, n).Where(i => i % 2 == 0).Concat(Enumerable.Range(0, n).Where(i => i % 2 == 1)),
        };
        int removed = 0;
        foreach (int i in indices)
        {
            list.Remove(items[i]);
            removed++;
            Assert.Equal(n - removed, list.Count);
        }
        Assert.All(items, b => Assert.Equal(-1, b.Slot));
        // One move to clear each slot, plus the compactions: a geometric series below 2n.
        Assert.InRange(moves(), n, 3L * n);
        Assert.Empty(Visit(list));
    }

    [Fact]
    public void Order_and_slots_hold_through_holes_compaction_and_additions()
    {
        var (list, items, _) = Filled(10);
        var expected = Enumerable.Range(0, 10).ToList();
        foreach (int i in new[] { 1, 4, 7 }) { list.Remove(items[i]); expected.Remove(i); }
        Assert.Equal(expected, Visit(list));

        var late = new Hooked { Id = 10 };
        list.Add(late);
        expected.Add(10);
        list.Add(late);
        Assert.Equal(expected, Visit(list));

        // Half removed: the list closes its holes; every behaviour's slot then names its place.
        foreach (int i in new[] { 0, 2, 3, 5 }) { list.Remove(items[i]); expected.Remove(i); }
        Assert.Equal(expected, Visit(list));
        Assert.Equal(expected.Count, list.Count);
        var all = items.Append(late).Where(b => b.Slot >= 0).OrderBy(b => b.Slot).Select(b => b.Id).ToList();
        Assert.Equal(expected, all);
        Assert.Equal(Enumerable.Range(0, expected.Count), items.Append(late).Where(b => b.Slot >= 0).Select(b => b.Slot).Order());

        // Filling past the array's size after removals keeps the order too.
        for (int i = 11; i < 200; i++) { list.Add(new Hooked { Id = i }); expected.Add(i); }
        list.Remove(late);
        expected.Remove(10);
        Assert.Equal(expected, Visit(list));
    }

    [Fact]
    public void A_removal_during_a_pass_is_skipped_by_it_and_an_addition_waits_for_the_next()
    {
        var (list, items, _) = Filled(6);
        var added = new Hooked { Id = 6 };
        var seen = new List<int>();
        list.ForEach(b =>
        {
            var h = (Hooked)b;
            seen.Add(h.Id);
            if (h.Id == 1) { list.Remove(items[3]); list.Remove(items[0]); list.Add(added); }
        });
        Assert.Equal([0, 1, 2, 4, 5], seen);
        Assert.Equal([1, 2, 4, 5, 6], Visit(list));
    }
}
