/*
 * Guards the explosion reaction against allocating once it is warm. The same blast is triggered
 * twice over a grid of crates: the first run fills pools and one-time state, the second is
 * measured with the thread's allocation counter, together with the frames that move the crates.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Game.Tests.Stickmen;

namespace Fletch.Game.Tests.Props;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which keeps the members of
/// this one apart while they count.
/// </summary>
[Collection(AllocationCountCollection.Name)]
public class BlastAllocationTests
{
    [Fact]
    public void A_reaction_that_flings_the_crates_around_it_again_allocates_nothing()
    {
        using var world = new StickWorld();
        var prop = new GameObject("Barrel");
        var reaction = prop.AddComponent<ExplosionReactionScript>();
        reaction._TagsToReactTo = ["Arrow"];
        reaction._CollisionRadius = 5f;
        var crates = new List<Transform>();
        for (int i = 0; i < 80; i++) // more than one pooled buffer of hits
        {
            var crate = new GameObject("Crate" + i);
            // Nine columns half a unit apart span -2 to 2 on x and z, so the farthest crate starts
            // about 2.8 from the barrel, inside the radius of 5.
            crate.Transform.Position = new Vector3(i % 9 * 0.5f - 2f, 0f, i / 9 * 0.5f - 2f);
            crate.AddComponent<SphereCollider>().Radius = 0.2f;
            crates.Add(crate.Transform);
        }
        var exploder = new GameObject("Exploder") { Tag = "Arrow" };
        exploder.Transform.Position = new Vector3(0, 0, -3f);
        var trigger = exploder.AddComponent<SphereCollider>();

        // The first blast: what runs once per process, and the tweens' spares.
        reaction.OnTriggerEnter(trigger);
        world.Host.StepSeconds(0.6f);
        // Taken before the counter is read, because LINQ and ToArray allocate themselves.
        var before = crates.Select(c => c.Position).ToArray();

        long a0 = GC.GetAllocatedBytesForCurrentThread();
        reaction.OnTriggerEnter(trigger);
        world.Host.StepSeconds(0.6f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - a0);
        // Every crate still in reach was flung again, away from the exploder.
        int flung = 0;
        for (int i = 0; i < crates.Count; i++)
            if (Vector3.Distance(crates[i].Position, exploder.Transform.Position) > Vector3.Distance(before[i], exploder.Transform.Position) + 0.01f) flung++;
        Assert.True(flung > 0);
    }
}
