/*
 * Puts 200 stickman rigs in one scene, half triggered to walk and half to run, and measures the
 * bytes the animator system allocates while it advances them. The host binds the rigs and starts
 * the transitions, then the test calls the system directly so that only its own frames are
 * measured.
 */
using Fletch.Engine;

namespace Fletch.Game.Tests.Stickmen.Animation;

[Collection(AllocationCountCollection.Name)]
public class StickmanCrowdAnimationTests
{
    [Fact]
    public void A_frame_of_many_stickman_animators_allocates_nothing()
    {
        using var _ = TestContent.Use();
        using var host = new HeadlessHost(GameModule.Headless());
        var controller = Assets.Load<AnimatorController>("animation/stickman.controller.json");
        var anims = new List<Animator>();
        host.Load("crowd", _ =>
        {
            for (int i = 0; i < 200; i++)
            {
                var go = new GameObject("S" + i);
                StickmanRig.Build(go, 5f, controller);
                anims.Add(go.GetComponent<Animator>()!);
            }
        });
        host.Step(3); // bind, first poses
        for (int i = 0; i < anims.Count; i++)
        {
            anims[i].SetTrigger(i % 2 == 0 ? "Walk" : "Run");
            if (i % 3 == 0) anims[i].UpdateMode = AnimatorUpdateMode.UnscaledTime;
        }
        host.Step(2); // transitions under way
        var system = host.World.GetSystem<AnimatorSystem>()!;
        Assert.Equal(200, system.Count);
        // One unmeasured frame comes first, so one-time costs such as JIT compilation of this call
        // path stay out of the count.
        system.Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++) system.Frame();
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
