namespace Fletch.Engine.Tests.Scene;

/// <summary>Runs a test's body on a thread of its own, so the test thread's own engine state is
/// left alone, and fails the test with what the body threw there.</summary>
internal static class FreshThread
{
    public static void Run(Action body)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { body(); }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(30)), "the thread did not finish");
        if (failure is not null) throw new Xunit.Sdk.XunitException($"on its thread: {failure}");
    }
}
