namespace Fletch.Engine.Tests.Animation;

public class AnimatorSystemTests
{
    [Fact]
    public void A_frame_of_many_animators_allocates_nothing()
    {
        using var _ = TestContent.Use();
        using var host = new HeadlessHost(TestHost.Options());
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
        system.Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++) system.Frame();
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Animators_leave_the_system_when_disabled_or_destroyed_even_during_its_pass()
    {
        const string machine = """
        { "parameters": [], "defaultState": "A", "states": [ { "name": "A", "clip": "a" } ] }
        """;
        using var f = new AnimatorFixture(machine, ("a", 0.5f, true, 0, 10, [(0.1f, "Hit")]));
        var system = f.Host.World.GetSystem<AnimatorSystem>()!;
        var second = new GameObject("Other").AddComponent<Animator>();
        second.Controller = f.Controller;
        Assert.Equal(2, system.Count);
        f.Root.AddComponent<SelfDisabler>();
        f.Host.StepSeconds(0.2f); // the event disables the animator inside the system's pass
        Assert.Equal(1, system.Count);
        EngineObject.Destroy(second.GameObject);
        f.Host.Step();
        Assert.Equal(0, system.Count);
    }

    private sealed class SelfDisabler : Behaviour
    {
        public void Hit() => GetComponent<Animator>()!.Enabled = false;
    }
}
