/*
 * Checks that AddComponent brings in the components named by RequireComponent, using small marker
 * behaviours whose attributes form a chain, an inherited requirement and a circle. Code adds them
 * inside a scene load and inspects the object's component list; the last test reads the pair from
 * a scene file instead.
 */
using Fletch.Engine.Tests.Serialization;

namespace Fletch.Engine.Tests.Scene;

public class RequireComponentTests
{
    [RequireComponent(typeof(Rigidbody))]
    private sealed class NeedsBody : Behaviour;

    // A chain: adding the outer one adds the body, then the middle, then itself.
    [RequireComponent(typeof(NeedsBody))]
    private sealed class NeedsNeedsBody : Behaviour;

    /// <summary>
    /// Carries no attribute itself, so a Rigidbody can only come from the requirement on its base
    /// class.
    /// </summary>
    private class SubOfNeedsBodyBase : NeedsBodyBase;

    [RequireComponent(typeof(Rigidbody))]
    private class NeedsBodyBase : Behaviour;

    [RequireComponent(typeof(LoopB))]
    private sealed class LoopA : Behaviour;

    [RequireComponent(typeof(LoopA))]
    private sealed class LoopB : Behaviour;

    [Fact]
    public void Adding_a_component_adds_what_it_requires_first_once_and_through_base_classes()
    {
        using var host = new HeadlessHost(TestHost.Options());
        host.Load("t", _ =>
        {
            var chain = new GameObject("Chain");
            chain.AddComponent<NeedsNeedsBody>();
            // The list shows the order of adding: the Transform is there from the start, then the
            // deepest requirement, and the requested component last.
            Assert.Equal([typeof(Transform), typeof(Rigidbody), typeof(NeedsBody), typeof(NeedsNeedsBody)], chain.Components.Select(c => c.GetType()));

            var present = new GameObject("Present");
            var body = present.AddComponent<Rigidbody>();
            present.AddComponent<NeedsBody>();
            // The Rigidbody already present meets the requirement, so it stays the only one.
            Assert.Same(body, Assert.Single(present.GetComponents<Rigidbody>()));

            var derived = new GameObject("Derived");
            derived.AddComponent<SubOfNeedsBodyBase>();
            Assert.NotNull(derived.GetComponent<Rigidbody>());
        });
    }

    [Fact]
    public void Components_that_require_each_other_in_a_circle_are_refused()
    {
        using var host = new HeadlessHost(TestHost.Options());
        host.Load("t", _ =>
        {
            var go = new GameObject("Loop");
            // The message spells out the path back to the starting type, which tells the user
            // where the circle closes.
            var e = Assert.Throws<ArgumentException>(() => go.AddComponent<LoopA>());
            Assert.Contains("LoopA -> LoopB -> LoopA", e.Message);
        });
    }

    [Theory]
    [InlineData("""{"FxSpinReader": {"_Gain": 2}, "FxSpin": {}}""")]
    [InlineData("""{"FxSpin": {}, "FxSpinReader": {"_Gain": 2}}""")]
    public void A_scene_file_may_list_the_required_component_before_or_after(string components)
    {
        using var content = new TempContent();
        // With two dollar signs only doubled braces interpolate, so single ones stay literal JSON;
        // the inserted text brings its own outer braces.
        content.Write("scenes/Pair.scene.json", $$"""{"objects": [{"id": "a", "name": "A", "components": {{components}}}]}""");
        using var host = new HeadlessHost(TestHost.Options(new HeadlessOptions { SceneSources = [new FileSceneSource(content.Root)] }));
        host.Load("Pair");
        var a = host.Scene.AllObjects().Single(o => o.Name == "A");
        // The stored 2 must arrive whichever of the two components is listed first.
        Assert.Equal(2f, a.GetComponent<FxSpinReader>()!._Gain);
        Assert.NotNull(a.GetComponent<FxSpin>());
    }
}
