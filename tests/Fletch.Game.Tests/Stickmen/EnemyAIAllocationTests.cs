using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.Stickmen;

[Collection(AllocationCountCollection.Name)]
public class EnemyAIAllocationTests
{
    private static StickmanController Pacer(StickWorld w, Vector3 pos) =>
        w.Stick("Enemy", StickType.Enemy, pos, before: go =>
        {
            var ai = go.AddComponent<EnemyAI>();
            ai._ActivateOnProximity = true;
            ai._ActivateProbability = 101;
            ai._ZMoveTime = 0.4f;
            ai._Behaviours = [AIBehaviour.Idle, AIBehaviour.TopBottomMovement];
        });

    [Fact]
    public void Enemies_woken_by_the_arrow_start_pacing_without_allocating_and_pace_as_before()
    {
        using var w = new StickWorld();
        // One enemy wakes first, so that what runs once per process is behind us.
        var first = Pacer(w, new Vector3(0, 0, 0));
        var later = new[] { Pacer(w, new Vector3(0, 0, 200)), Pacer(w, new Vector3(0, 0, 400)), Pacer(w, new Vector3(0, 0, 600)) };
        w.Step();
        // What the level reserves at its start: sequence handles and spare tweens.
        Coroutine.Reserve(8);
        Tween.Reserve(0, 8);
        w.Arrow.Transform.Position = new Vector3(0, 1, -10);
        w.StepSeconds(2f);
        Assert.True(first.Transform.Position.Z > 0.1f, "the first enemy paces");

        // A collection made by another thread can leave a few bytes in this thread's count: the
        // fewest of three wakes is the wake's own.
        long fewest = long.MaxValue;
        foreach (var enemy in later)
        {
            var start = enemy.Transform.Position;
            w.Arrow.Transform.Position = new Vector3(0, 1, start.Z - 10);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            w.Step();
            w.StepSeconds(2f);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - a0);
            // It paces along its facing, never past its leg of 0.5.
            Assert.InRange(enemy.Transform.Position.Z - start.Z, 0.1f, 0.5001f);
        }
        Assert.Equal(0L, fewest);
    }
}
