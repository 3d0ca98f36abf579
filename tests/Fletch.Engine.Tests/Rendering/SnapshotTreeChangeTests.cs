/*
 * Builds one small scene, applies a single named change to it and compares two snapshots taken at
 * the same moment, one in a list used before the change and one in a new list. Changes supplies
 * the names, Apply turns a name into the edit, and Course carries the objects that the edits act
 * on. AssertKeptFollows does the comparing: it has to collect before the change, since a list
 * without earlier contents could not be out of date. Describe reduces a snapshot to text in which
 * each of the changes must be visible.
 */
using System.Numerics;

namespace Fletch.Engine.Tests.Rendering;

/// <summary>
/// The snapshot keeps what it found in the scene's tree until the tree changes. After each kind
/// of change a list collected frame after frame must equal one collected from scratch, and the
/// change must show in it.
/// </summary>
public class SnapshotTreeChangeTests
{
    /// <summary>
    /// Handles to the scene's objects, filled in by the load callback; Apply may be called only
    /// after that.
    /// </summary>
    private sealed class Course
    {
        public GameObject Level = null!, Hidden = null!, A = null!, B = null!, C = null!, E = null!, Runner = null!;
        public Light Sun = null!;
    }

    /// <summary>
    /// The name matters: Describe lists meshes by it, so it is how a cube is recognised in a
    /// snapshot.
    /// </summary>
    private static GameObject Cube(string name, Vector3 at, Transform? parent)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        go.AddComponent<MeshFilter>().SharedMesh = Assets.Load<Mesh>(MeshPrimitives.Cube);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(name, Color.Red);
        return go;
    }

    /// <summary>
    /// Each string needs a case of the same spelling in Apply, which throws for a name it does not
    /// know.
    /// </summary>
    public static TheoryData<string> Changes() =>
    [
        "deactivate a parent", "activate a parent", "move under a hidden parent", "move out of a hidden parent",
        "new object", "component added", "component destroyed", "object destroyed", "copy made", "copy under a parent",
        "sibling moved", "root moved", "light moved ahead", "renderer disabled",
    ];

    private static void Apply(string change, Course c)
    {
        switch (change)
        {
            case "deactivate a parent": c.Level.SetActive(false); break;
            case "activate a parent": c.Hidden.SetActive(true); break;
            // A leaves the list without being switched off itself: the meshes go from A B E to B
            // E.
            case "move under a hidden parent": c.A.Transform.SetParent(c.Hidden.Transform); break;
            // With no parent C becomes a root, out of reach of the inactive object, and has to
            // appear.
            case "move out of a hidden parent": c.C.Transform.SetParent(null); break;
            case "new object": Cube("D", new Vector3(0, 1, 12), c.Level.Transform); break;
            // No mesh changes here; the shadow count going from 0 to 1 is what shows it.
            case "component added": c.Runner.AddComponent<BlobShadow>().Opacity = 0.5f; break;
            // Immediate destruction takes effect at once, whereas Destroy would wait for the end
            // of the frame.
            case "component destroyed": EngineObject.DestroyImmediate(c.B.GetComponent<MeshRenderer>()); break;
            case "object destroyed": EngineObject.DestroyImmediate(c.A); break;
            case "copy made": EngineObject.Instantiate(c.B); break;
            case "copy under a parent": EngineObject.Instantiate(c.A, c.Level.Transform); break;
            // The same objects in another order: A B E becomes B A E, so the snapshot has to
            // follow sibling order too.
            case "sibling moved": c.B.Transform.SetAsFirstSibling(); break;
            case "root moved": c.E.Transform.SetAsFirstSibling(); break;
            case "light moved ahead":
                // The new light must come before the first one to be taken as the sun. Green makes
                // the switch visible, as Describe shows lights only through the sun's colour.
                var second = new GameObject("second sun").AddComponent<Light>();
                second.Color = Color.Green;
                second.Transform.SetAsFirstSibling();
                break;
            // No object or component comes or goes and nothing moves, yet B must leave the list.
            case "renderer disabled": c.B.GetComponent<MeshRenderer>()!.Enabled = false; break;
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_list_kept_from_frame_to_frame_matches_one_collected_from_scratch_after(string change)
    {
        using var host = new HeadlessHost(TestHost.Options());
        var c = new Course();
        host.Load("tree", _ =>
        {
            new GameObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            c.Sun = new GameObject("sun").AddComponent<Light>();
            new GameObject("settings").AddComponent<RenderSettings>();
            c.Level = new GameObject("level");
            c.A = Cube("A", new Vector3(-1, 0, 10), c.Level.Transform);
            c.B = Cube("B", new Vector3(1, 0, 10), c.Level.Transform);
            c.Hidden = new GameObject("hidden");
            c.C = Cube("C", new Vector3(0, 0, 8), c.Hidden.Transform);
            // C starts out hidden, so activating this parent or moving C away from it has
            // something to reveal.
            c.Hidden.SetActive(false);
            c.Runner = new GameObject("runner");
            c.Runner.AddComponent<LineRenderer>().SetPositions([Vector3.Zero, Vector3.UnitZ]);
            c.E = Cube("E", new Vector3(0, 2, 10), null);
        });
        host.Step(2);
        AssertKeptFollows(host, () => Apply(change, c), Describe, collectsBefore: 1);
    }

    /// <summary>Collects into a kept list (<paramref name="collectsBefore"/> times), makes the
    /// change, steps a frame and collects again: the kept list must equal one collected from
    /// scratch, and must show the change.</summary>
    internal static void AssertKeptFollows(HeadlessHost host, Action change, Func<RenderList, string> describe, int collectsBefore)
    {
        // This one list is used before and after the change, so anything remembered from the first
        // snapshot could wrongly survive in it.
        var kept = new RenderList();
        for (int i = 0; i < collectsBefore; i++) RenderWorld.Collect(host.Scene, kept);
        // Turned into text now, because the next Collect overwrites the list.
        var before = describe(kept);

        change();
        // The step comes before both collections and none lies between them, so the two lists
        // describe the same frame.
        host.Step(1);
        RenderWorld.Collect(host.Scene, kept);
        var fresh = new RenderList();
        RenderWorld.Collect(host.Scene, fresh);

        Assert.Equal(describe(fresh), describe(kept));
        // Equality alone would also pass if both lists missed the change; this check rules that
        // out.
        Assert.NotEqual(before, describe(kept));
        AssertSame(fresh, kept);
    }

    /// <summary>What is drawn, in order: enough to tell two snapshots apart by eye.</summary>
    private static string Describe(RenderList l) =>
        string.Join(" ", l.Meshes.Select(m => m.Renderer.GameObject.Name)) + " | shadows " + l.Shadows.Count +
        " | ribbons " + l.Ribbons.Count + " | sun " + l.Lighting.SunColor;

    /// <summary>
    /// Sequences are compared item by item, so order counts as well as content. A list added to
    /// RenderList goes unchecked until it gets a line here.
    /// </summary>
    internal static void AssertSame(RenderList expected, RenderList actual)
    {
        Assert.Equal(expected.Camera, actual.Camera);
        Assert.Equal(expected.Lighting, actual.Lighting);
        Assert.Equal(expected.Meshes, actual.Meshes);
        Assert.Equal(expected.Figures, actual.Figures);
        Assert.Equal(expected.Shadows, actual.Shadows);
        Assert.Equal(expected.Ribbons, actual.Ribbons);
        Assert.Equal(expected.RibbonPoints, actual.RibbonPoints);
        Assert.Equal(expected.ParticleBatches, actual.ParticleBatches);
        Assert.Equal(expected.Particles, actual.Particles);
        Assert.Equal(expected.WorldUi, actual.WorldUi);
        Assert.Equal(expected.ScreenUi, actual.ScreenUi);
    }
}
