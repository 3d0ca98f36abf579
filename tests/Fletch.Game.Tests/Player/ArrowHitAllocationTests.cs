using System.Numerics;
using Fletch.Engine;
using Fletch.Game.Tests.Stickmen;

namespace Fletch.Game.Tests.Player;

[Collection(AllocationCountCollection.Name)]
public class ArrowHitAllocationTests
{
    [Fact]
    public void Hits_after_the_levels_reserve_grow_no_list_and_are_kept_in_hit_order()
    {
        using var w = new StickWorld();
        var enemies = new Collider[12];
        for (int i = 0; i < enemies.Length; i++)
        {
            var go = new GameObject("Enemy" + i) { Tag = "Enemy" };
            go.Transform.Position = new Vector3(i * 4, 0, 0);
            enemies[i] = go.AddComponent<BoxCollider>();
        }
        w.Step();
        w.Arrow.ReserveHits(enemies.Length);
        // The first two hits run what the runtime makes once (the list's equality comparer among it).
        w.Arrow.OnTriggerEnter(enemies[0]);
        w.Arrow.OnTriggerEnter(enemies[1]);

        long a0 = GC.GetAllocatedBytesForCurrentThread();
        foreach (var e in enemies.AsSpan(2)) w.Arrow.OnTriggerEnter(e);
        w.Arrow.OnTriggerEnter(enemies[3]); // a second contact with one already hit counts once
        long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;

        Assert.Equal(0, bytes);
        Assert.Equal(enemies.Select(e => e.Transform), w.Arrow.CollidedEnemies);
    }
}
