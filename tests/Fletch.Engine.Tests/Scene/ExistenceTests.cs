/*
 * Checks when engine objects stop existing and how they are copied. Destroyed objects live on
 * until the end of the frame, then compare equal to null although the C# reference remains.
 * Manager and Holder are small behaviours made for this: one claims a static slot when it wakes,
 * the other holds the kinds of reference a copy has to treat differently. Manager.Instance is
 * static and outlives a host, so tests that depend on who claims it set it to null first.
 */
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Engine.Tests.Scene;

public class ExistenceTests
{
    private sealed class Manager : Behaviour
    {
        public static Manager? Instance;
        public override void Awake() => Singleton.Claim(ref Instance, this);
    }

    /// <summary>
    /// One field for each case in copying: an object inside the tree, the component itself,
    /// something outside the tree, a list, and a plain value.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public GameObject? Child;
        public Holder? Self;
        public Transform? Outside;
        public List<Transform> Items = new();
        public int Count = 3;
    }

    [Fact]
    public void A_destroyed_object_exists_until_the_end_of_the_frame_then_reads_as_null()
    {
        using var host = new HeadlessHost(TestHost.Options());
        var go = new GameObject("a");
        var c = go.AddComponent<Manager>();
        // Only schedules the destruction: until the step ends the frame, the object tests true and
        // can still be found by name.
        EngineObject.Destroy(go);
        Assert.True(go);
        Assert.Same(c, EngineObject.Live(c));
        Assert.NotNull(GameObject.Find("a"));
        host.Step();
        Assert.False(go);
        // The engine's own == treats a destroyed object as null, while the is pattern below looks
        // at the bare reference.
        Assert.True(go == null);
        Assert.True(c == null);
        // The reference is still there, so ?. would call into it; Live gives a real null.
        Assert.True(c is not null);
        Assert.Null(EngineObject.Live(c));
        Assert.Null(EngineObject.Live<Manager>(null));
        Assert.Null(GameObject.Find("a"));
        Assert.Empty(host.Scene.Roots);
    }

    [Fact]
    public void Delayed_destroy_waits_for_scaled_time()
    {
        using var host = new HeadlessHost(TestHost.Options());
        var go = new GameObject("a");
        EngineObject.Destroy(go, 0.5f);
        Time.TimeScale = 0.5f;
        host.StepSeconds(0.9f); // 0.45 s of game time
        Assert.True(go);
        // Another 0.2 s at half speed adds 0.1 s, so 0.55 s of game time have passed and the 0.5 s
        // delay is over.
        host.StepSeconds(0.2f);
        Assert.False(go);
    }

    [Fact]
    public void The_first_manager_wins_and_the_manager_of_a_reloaded_scene_registers()
    {
        var scenes = new CodeSceneSource().Add("s", _ =>
        {
            new GameObject("m1").AddComponent<Manager>();
            new GameObject("m2").AddComponent<Manager>();
        });
        using var host = new HeadlessHost(TestHost.Options(new HeadlessOptions { SceneSources = [scenes] }));
        Manager.Instance = null;
        host.Load("s");
        var first = Manager.Instance;
        // Both managers claim the slot on waking; m2 comes second and must not replace m1.
        Assert.Equal("m1", first!.Name);
        SceneManager.LoadScene("s");
        // The reload is carried out during this step, which also destroys the old scene's objects.
        host.Step();
        Assert.False(first);
        Assert.True(Manager.Instance);
        // The slot still referred to the destroyed manager, so a claim has to treat such a holder
        // as absent and let the new m1 in.
        Assert.NotSame(first, Manager.Instance);
        Assert.Equal("m1", Manager.Instance!.Name);
    }

    [Fact]
    public void Instantiate_copies_the_tree_and_points_inner_references_at_the_copies()
    {
        using var host = new HeadlessHost(TestHost.Options());
        var outside = new GameObject("outside").Transform;
        var root = new GameObject("root");
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform, false);
        var holder = root.AddComponent<Holder>();
        holder.Child = child;
        holder.Self = holder;
        holder.Outside = outside;
        holder.Items.Add(child.Transform);
        // Seven differs from the field's initial 3, so the check below proves that the value was
        // copied and not just initialised.
        holder.Count = 7;

        var copy = EngineObject.Instantiate(root);
        var h2 = copy.GetComponent<Holder>()!;
        Assert.Equal("root(Clone)", copy.Name);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        // References into the copied tree now lead to the copies, including those inside the list,
        // which is itself a new list. The outside transform stays shared.
        Assert.Same(copy.Transform.GetChild(0).GameObject, h2.Child);
        Assert.Same(h2, h2.Self);
        Assert.Same(outside, h2.Outside);
        Assert.NotSame(holder.Items, h2.Items);
        Assert.Same(copy.Transform.GetChild(0), h2.Items[0]);
        Assert.Equal(7, h2.Count);
        Assert.Contains(copy, host.Scene.Roots);
    }

    [Fact]
    public void Instantiating_a_template_wakes_the_copy_only()
    {
        using var host = new HeadlessHost(TestHost.Options());
        Manager.Instance = null;
        // A detached object is not part of the scene, so adding Manager does not wake it and the
        // slot stays empty.
        var template = GameObject.CreateDetached("tpl");
        template.AddComponent<Manager>();
        Assert.Null(Manager.Instance);
        var parent = new GameObject("parent").Transform;
        // The copy joins the scene under the parent and wakes, so it is the copy's Manager that
        // claims the slot; the template stays out of the roots.
        var copy = EngineObject.Instantiate(template, parent);
        Assert.Same(copy.GetComponent<Manager>(), Manager.Instance);
        Assert.Same(parent, copy.Transform.Parent);
        Assert.DoesNotContain(template, host.Scene.Roots);
    }
}
