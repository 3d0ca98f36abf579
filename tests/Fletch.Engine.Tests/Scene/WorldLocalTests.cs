namespace Fletch.Engine.Tests.Scene;

/// <summary>
/// A world-local value and a singleton slot belong to one world: the next world starts empty, a
/// world entered on another thread brings its own along, and what the thread held before a world
/// was built moves into that world.
/// </summary>
public class WorldLocalTests
{
    private sealed class Counter
    {
        public int Value;
    }

    private sealed class Manager : Behaviour;

    private static int Count => WorldLocal<Counter>.Value.Value;

    [Fact]
    public void Each_world_keeps_its_own_values_and_takes_over_what_its_thread_held() => FreshThread.Run(() =>
    {
        WorldLocal<Counter>.Value.Value = 7; // a host's setting made before it builds its world
        using (var host = new HeadlessHost())
        {
            Assert.Equal(7, Count);
            WorldLocal<Counter>.Value.Value++;
            Manager? first = null, late = null;
            host.Load("one", _ =>
            {
                first = new GameObject("first").AddComponent<Manager>();
                late = new GameObject("late").AddComponent<Manager>();
            });
            Assert.True(Singleton.Claim(ref Singleton.Slot<Manager>(), first!));
            Assert.False(Singleton.Claim(ref Singleton.Slot<Manager>(), late!));
            Assert.Same(first, Singleton.Slot<Manager>());

            var world = host.World;
            FreshThread.Run(() =>
            {
                Assert.Equal(0, Count); // a thread with no world has values of its own
                Assert.Null(Singleton.Slot<Manager>());
                using (world.EnterThread())
                {
                    Assert.Equal(8, Count);
                    Assert.Same(first, Singleton.Slot<Manager>());
                }
            });
        }
        // The thread handed its value to that world and got none back; the next world starts empty.
        Assert.Equal(0, Count);
        using (new HeadlessHost())
        {
            Assert.Equal(0, Count);
            Assert.Null(Singleton.Slot<Manager>());
        }
    });
}
