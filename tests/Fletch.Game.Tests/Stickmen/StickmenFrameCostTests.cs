/*
 * Measures the memory that stickman scripts allocate while frames run, by stepping worlds of 200
 * stickmen and reading the garbage collector's counter before and after. Each theory case times a
 * world of plain stickmen first and then one whose stickmen carry the script under test, so the
 * engine's own allocations cancel out. The counter belongs to the current thread, so it covers
 * only what is allocated on the thread that steps the world.
 */
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.Stickmen;

[Collection(AllocationCountCollection.Name)]
public class StickmenFrameCostTests
{
    public enum Kind { Plain, Waiting, Walking, Circling, OnBox }

    /// <summary>Bytes allocated over 60 frames by 200 stickmen of one kind, after a second of warm-up.</summary>
    private static long Allocated(Kind kind)
    {
        using var w = new StickWorld();
        w.Arrow.Transform.Position = new Vector3(0, 0, 500);
        var centre = new GameObject("Centre").Transform;
        var box = new GameObject("Box").Transform;
        for (int i = 0; i < 200; i++)
        {
            // Lays out a grid two units apart, 20 to a row, with integer division picking the row:
            // i = 45 is column 5 of row 2, at (10, 0, 4).
            var pos = new Vector3(i % 20 * 2f, 0, i / 20 * 2f);
            w.Stick("S" + i, StickType.Enemy, pos, before: go =>
            {
                switch (kind)
                {
                    case Kind.Waiting:
                        var waiting = go.AddComponent<EnemyAI>();
                        waiting._ActivateOnProximity = true;
                        waiting._Behaviours = [AIBehaviour.ThrowObject];
                        break;
                    case Kind.Walking:
                        var walker = go.AddComponent<EnemyAI>();
                        walker._ActivateAtStart = true;
                        walker._ActivateProbability = 101;
                        walker._Behaviours = [AIBehaviour.WalkTowardPlayer];
                        break;
                    case Kind.Circling:
                        var pivot = new GameObject("Pivot");
                        pivot.Transform.SetParent(go.Transform, false);
                        var c = go.AddComponent<LookAtCirclePath>();
                        c._Target = centre;
                        c._Child = pivot.Transform;
                        c._Speed = 1f;
                        // Distances run from 3 for the first stickman to 22.9 for the last.
                        c._DistanceFromTarget = 3f + i * 0.1f;
                        break;
                    case Kind.OnBox:
                        var sc = go.GetComponent<StickmanController>()!;
                        sc._OnTopOfBox = true;
                        sc._BottomBoxes.Add(box);
                        break;
                }
            });
        }
        // Has to run before the first reading, or start-up work and first-use allocations would
        // count as per-frame cost.
        w.StepSeconds(1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Step(60);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Theory]
    [InlineData(Kind.Waiting)]
    [InlineData(Kind.Walking)]
    [InlineData(Kind.Circling)]
    [InlineData(Kind.OnBox)]
    public void Stickman_scripts_add_no_per_frame_allocation(Kind kind)
    {
        // Whatever the engine itself allocates for 200 plain stickmen is the baseline.
        long baseline = Allocated(Kind.Plain);
        long allocated = Allocated(kind);
        // The 256 bytes of slack cover all 60 frames together, so a script that creates even one
        // small object per frame goes over it.
        Assert.True(allocated <= baseline + 256, $"{kind}: {allocated} bytes in 60 frames, plain stickmen {baseline}");
    }
}
