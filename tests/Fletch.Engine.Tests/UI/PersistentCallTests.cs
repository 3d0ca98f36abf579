namespace Fletch.Engine.Tests.UI;

[Collection(AllocationCountCollection.Name)]
public class PersistentCallTests
{
    private sealed class Target : Behaviour
    {
        public int Calls;
        public string Last = "";
        public void Hit() => Calls++;
        public void Named(string s) { Calls++; Last = s; }
    }

    [Fact]
    public void A_call_resolved_once_for_its_type_costs_nothing_again_even_on_a_new_copy()
    {
        using var host = new HeadlessHost();
        Target target = null!;
        host.Load("calls", _ => target = new GameObject("t").AddComponent<Target>());
        new PersistentCall(target, nameof(Target.Hit)).Invoke();
        var named = new PersistentCall(target, nameof(Target.Named)) { Argument = PersistentArgument.String, StringValue = "go" };
        named.Invoke();
        Assert.Equal((2, "go"), (target.Calls, target.Last));

        // What a template copy holds: new calls of the same method on a component of the same type.
        var copies = Enumerable.Range(0, 2000).Select(_ => new PersistentCall(target, nameof(Target.Hit))).ToArray();
        var copiedNamed = new PersistentCall(target, nameof(Target.Named)) { Argument = PersistentArgument.String, StringValue = "again" };
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var c in copies) { c.Invoke(); copiedNamed.Invoke(); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal((4002, "again"), (target.Calls, target.Last));
        // Under a byte a call: the runtime itself now and then allocates a few bytes on this thread
        // while other suites run beside it; one allocation per call would be tens of thousands.
        Assert.True(allocated < 4000, $"{allocated} B for 4,000 calls");
    }
}
