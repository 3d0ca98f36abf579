/*
 * Measures the memory allocated by a guard's hit that also frees its hostage. Eight separate guard
 * and hostage pairs are built; the first two hits warm up code that allocates once, and each of
 * the others must allocate zero bytes on this thread.
 */
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.Stickmen;

[Collection(AllocationCountCollection.Name)]
public class HostageFreeAllocationTests
{
    [Fact]
    public void Hits_that_free_the_guarded_hostages_allocate_nothing_after_the_first()
    {
        using var w = new StickWorld();
        w.Platform(new Vector3(0, 0, 0), new Vector3(200, 1, 200));
        const int n = 8;
        var guards = new StickmanController[n];
        var hostages = new RescueStick[n];
        for (int i = 0; i < n; i++)
        {
            var g = guards[i] = w.Stick("Guard" + i, StickType.Enemy, new Vector3(i * 10, 0, 0));
            var h = w.Stick("Hostage" + i, StickType.Rescue, new Vector3(i * 10, 0, 5), before: go =>
            {
                go.AddComponent<RescueStick>()._EnemySticks.Add(g);
                new GameObject("Canvas(Clone)").Transform.SetParent(go.Transform, false);
            });
            hostages[i] = h.GetComponent<RescueStick>()!;
        }
        w.AimArrow(Vector3.UnitZ);
        w.Step();
        // Tweens are set aside before measuring, so the hits can draw on spare ones instead of
        // creating them.
        Tween.Reserve(8, 4 * n);
        // The first two run what the runtime makes once.
        for (int i = 0; i < 2; i++) { guards[i].OnArrowHit(w.Arrow.Transform); w.Step(30); }

        var bytes = new long[n];
        for (int i = 2; i < n; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            // Just the hit lies between the two readings; the frames that play out the fall are
            // not counted.
            guards[i].OnArrowHit(w.Arrow.Transform);
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - a0;
            w.Step(30);
        }
        // Entries 0 and 1 are never written and stay zero, so this checks hits 2 to 7.
        Assert.Equal(new long[n], bytes);
        Assert.All(hostages, h => Assert.True(h._IsFree));
        Assert.All(hostages, h => Assert.All(new[] { "Canvas", "Canvas(Clone)" }, c => Assert.False(h.Transform.Find(c)!.GameObject.ActiveSelf)));
    }
}
