/*
 * Checks that the animator system's count follows animators as they are disabled or destroyed,
 * including one that disables itself from a clip event while the system is updating it.
 */
namespace Fletch.Engine.Tests.Animation;

public class AnimatorSystemTests
{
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
        // 0.2 s passes the event at 0.1 s once in the 0.5 s clip.
        f.Host.StepSeconds(0.2f); // the event disables the animator inside the system's pass
        Assert.Equal(1, system.Count);
        EngineObject.Destroy(second.GameObject);
        f.Host.Step();
        Assert.Equal(0, system.Count);
    }

    /// <summary>
    /// The clip event calls Hit by name, so this must sit on the animator's own object.
    /// </summary>
    private sealed class SelfDisabler : Behaviour
    {
        public void Hit() => GetComponent<Animator>()!.Enabled = false;
    }
}
