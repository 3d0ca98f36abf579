/*
 * Guards the stickman prefab files in two ways: their text must equal what the authoring code
 * renders, and copies of them must work in a running world. UseContent points the global data path
 * and asset catalogue at the repository and has to come before a template is loaded. Render builds
 * a template's text in a throwaway folder, while the other tests load the committed files,
 * instantiate them and activate the copies by hand. The ragdoll tests then let the arrow hit such
 * a copy and watch its bodies and contacts.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Game.Tests.Stickmen.Authoring;

namespace Fletch.Game.Tests.Stickmen;

/// <summary>
/// The stickman templates under content/prefabs. They are written by <see cref="StickmanTemplates"/>:
/// run this class with FLETCH_WRITE_PREFABS=1 to rewrite them.
/// </summary>
public class StickmanTemplateTests
{
    private static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Fletch.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("No Fletch.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>Loads without a host read the repository's content with the game's component types
    /// and assets, as the executable does.</summary>
    private static IDisposable UseContent()
    {
        var previous = Application.DataPath;
        Application.DataPath = ContentRoot();
        ComponentTypes.Register(GameModule.Assembly);
        // Assets.Use returns the catalogue it replaces, which is kept for the undo. The component
        // registration is not undone.
        var previousAssets = Assets.Use(GameModule.Catalog());
        return new Restore(() =>
        {
            Application.DataPath = previous;
            Assets.Use(previousAssets);
        });
    }

    /// <summary>
    /// Turns the undo callback into something a using declaration can run, so global state comes
    /// back even when an assertion fails. Declared before the world, it is disposed after it.
    /// </summary>
    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    /// <summary>The canonical text of a template as the authoring code describes it.</summary>
    private static string Render(string path, Action<GameObject> build)
    {
        // A unique folder keeps parallel or aborted runs from reading one another's seed file.
        var seedRoot = Path.Combine(Path.GetTempPath(), "fletch-prefab-" + Guid.NewGuid().ToString("N"));
        var seed = Path.Combine(seedRoot, path);
        Directory.CreateDirectory(Path.GetDirectoryName(seed)!);
        // The smallest document with one root object. It lies at the template's own relative path,
        // and the build callback adds everything else to that root.
        File.WriteAllText(seed, """{"objects": [{"id": "stickman", "name": "Stickman"}]}""");
        try
        {
            // An authoring host, so building the template does not start play. It is disposed on
            // leaving the try block, before the folder is deleted.
            using var host = new HeadlessHost(GameModule.Headless(new HeadlessOptions { IsPlaying = false }));
            var doc = SceneFiles.Load(path, host.Scene, seedRoot);
            build(doc.Roots[0]);
            return doc.RenderText();
        }
        finally
        {
            Directory.Delete(seedRoot, recursive: true);
        }
    }

    /// <summary>
    /// Passes paths only, so each template shows up as a test case with a readable name.
    /// </summary>
    public static TheoryData<string> Paths() => new(StickmanTemplates.All.Select(t => t.Path));

    [Fact]
    public void Committed_templates_are_what_the_authoring_code_writes()
    {
        using var _ = UseContent();
        bool write = Environment.GetEnvironmentVariable("FLETCH_WRITE_PREFABS") == "1";
        var stale = new List<string>();
        foreach (var (path, build) in StickmanTemplates.All)
        {
            var text = Render(path, build);
            var full = Path.Combine(ContentRoot(), path);
            // In write mode files are replaced without being compared, so the test passes; a
            // normal run afterwards does the checking. The comparison is exact, so even a changed
            // line ending counts as stale.
            if (write) File.WriteAllText(full, text);
            else if (!File.Exists(full) || File.ReadAllText(full) != text) stale.Add(path);
        }
        Assert.True(stale.Count == 0, "Out of date (rerun with FLETCH_WRITE_PREFABS=1): " + string.Join(", ", stale));
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void Every_template_has_the_stickman_layout_and_plays(string path)
    {
        using var _ = UseContent();
        using var w = new StickWorld();
        var template = SceneFiles.LoadTemplate(path);
        var copy = EngineObject.Instantiate(template, new Vector3(0, 0, 10), Quaternion.Identity);
        // Instantiating does not make the copy active here, so it is switched on by hand, after it
        // has been placed.
        copy.SetActive(true);
        var t = copy.Transform;
        var sc = copy.GetComponent<StickmanController>()!;
        Assert.Equal("Enemy", copy.Tag);
        Assert.NotNull(copy.GetComponent<BoxCollider>());
        // Looks the children up through the controller's own indices, so a template whose indices
        // and child order disagree fails here.
        Assert.NotNull(t.GetChild(sc._ModelIndex).GetComponent<BoneFigure>());
        Assert.NotNull(t.GetChild(sc._ModelIndex).GetComponent<MeshRenderer>()!.SharedMaterial);
        var canvas = t.GetChild(sc._CanvasIndex);
        Assert.Equal("Canvas", canvas.GameObject.Name);
        Assert.Equal(RenderMode.WorldSpace, canvas.GetComponent<Canvas>()!.RenderMode);
        Assert.Equal("5m", canvas.GetComponentInChildren<Text>()!.Value);
        Assert.Equal("Node", t.GetChild(t.ChildCount - 1).GameObject.Name);

        w.Step(30);
        string expected = sc._Type == StickType.Rescue ? "Fear" : "Idle";
        Assert.Equal(expected, StickWorld.State(sc));
        // Checked apart from the state name: a state can be playing while its clips find no joints
        // in the figure to move.
        Assert.True(StickWorld.Anim(sc).BoundJointCount > 10);

        switch (path)
        {
            case "prefabs/Commander.prefab.json":
                Assert.Equal(StickType.Commander, sc._Type);
                Assert.NotNull(copy.GetComponent<CommanderAI>());
                Assert.NotNull(t.GetChild(0).FindDeep("Cap")!.GetComponent<MeshRenderer>());
                break;
            case "prefabs/Hostage.prefab.json":
                Assert.Equal(StickType.Rescue, sc._Type);
                Assert.NotNull(copy.GetComponent<RescueStick>());
                break;
            case "prefabs/StickmanRagdoll.prefab.json":
                var rag = copy.GetComponent<RagdollController>()!;
                // Eleven bodies joined into one tree need ten joints. They stay kinematic until a
                // hit, so that the animation and not physics holds the pose.
                Assert.Equal(11, rag._ChildRBs.Count);
                Assert.Equal(10, rag._ChildJoints.Count);
                Assert.All(rag._ChildRBs, rb => Assert.True(rb.IsKinematic));
                break;
            default:
                Assert.Equal(StickType.Enemy, sc._Type);
                Assert.NotNull(copy.GetComponent<EnemyAI>());
                break;
        }
    }

    [Fact]
    public void The_four_kinds_are_told_apart_by_colour()
    {
        using var _ = UseContent();
        var colours = StickmanTemplates.All
            .Where(t => !t.Path.Contains("Ragdoll"))
            .Select(t => SceneFiles.LoadTemplate(t.Path).Transform.GetChild(0).GetComponent<MeshRenderer>()!.SharedMaterial!.Color)
            .ToList();
        Assert.Equal(colours.Count, colours.Distinct().Count());
    }

    [Fact]
    public void A_ragdoll_template_hit_by_the_arrow_goes_limp_falls_and_disappears()
    {
        using var _ = UseContent();
        using var w = new StickWorld();
        // Platform puts the box on layer 8; layer 0 takes it out of the probe's mask and leaves it
        // as ground for the falling body. Its top is at y = 0 and its underside at -1.
        w.Platform(new Vector3(0, 0, 10), new Vector3(20, 1, 20)).Layer = 0;
        w.AimArrow(Vector3.UnitZ);
        w.PhysicsManager._EnemyThrowForce = 3f;
        var copy = EngineObject.Instantiate(SceneFiles.LoadTemplate("prefabs/StickmanRagdoll.prefab.json"), new Vector3(0, 0, 10), Quaternion.Identity);
        copy.SetActive(true);
        // Gives the animation time to settle, so that the head height read next is that of a
        // standing figure.
        w.Step(10);
        var sc = copy.GetComponent<StickmanController>()!;
        var head = copy.Transform.GetChild(0).FindDeep(StickmanJoints.Head)!;
        float standing = head.Position.Y;
        sc.OnArrowHit(w.Arrow.Transform);
        w.StepSeconds(2f);
        // Together these checks describe a believable fall: the head drops by more than 0.5, does
        // not go through the platform, and has moved along the arrow's +Z heading from its start
        // at z = 10.
        Assert.True(head.Position.Y < standing - 0.5f, $"head from {standing} to {head.Position.Y}");
        Assert.True(head.Position.Y > -1f, "the body lies on the ground");
        Assert.True(head.Position.Z > 10f);
        // The body is still examined 2 s after the hit; by 4.1 s it has to be gone.
        w.StepSeconds(2.1f);
        Assert.False(copy.ActiveSelf);
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(12f)]
    public void A_flung_ragdoll_template_touches_the_ground_but_never_itself(float force)
    {
        using var _ = UseContent();
        using var w = new StickWorld();
        w.Platform(new Vector3(0, 0, 10), new Vector3(20, 1, 20)).Layer = 0;
        w.AimArrow(Vector3.UnitZ);
        w.PhysicsManager._EnemyThrowForce = force;
        var copy = EngineObject.Instantiate(SceneFiles.LoadTemplate("prefabs/StickmanRagdoll.prefab.json"), new Vector3(0, 0, 10), Quaternion.Identity);
        copy.SetActive(true);
        w.Step(10);
        var heard = new List<(Collider Limb, Collider Other)>();
        // All taps write into one shared list. They are added before the hit, so the first
        // contacts of the fall are recorded.
        foreach (var rb in copy.GetComponentsInChildren<Rigidbody>()) rb.GameObject.AddComponent<ContactTap>().Heard = heard;
        copy.GetComponent<StickmanController>()!.OnArrowHit(w.Arrow.Transform);
        w.StepSeconds(2f);
        // Without this, an empty list from taps that never fired would pass the self-contact check
        // below.
        Assert.Contains(heard, h => h.Other.GameObject.Name == "Platform");
        // Contacts whose other collider sits under the same copy are the ragdoll touching itself;
        // the names are kept for the failure message.
        var own = heard.Where(h => h.Other.Transform.IsChildOf(copy.Transform)).Select(h => $"{h.Limb.Name}-{h.Other.Name}").ToList();
        Assert.True(own.Count == 0, "the ragdoll touched itself: " + string.Join(", ", own));
    }

    [Fact]
    public void Each_ragdoll_copy_keeps_all_its_colliders_in_a_group_of_its_own()
    {
        using var _ = UseContent();
        using var w = new StickWorld();
        var template = SceneFiles.LoadTemplate("prefabs/StickmanRagdoll.prefab.json");
        var copies = new[] { 0f, 5f }.Select(x => EngineObject.Instantiate(template, new Vector3(x, 0, 10), Quaternion.Identity)).ToList();
        foreach (var c in copies) c.SetActive(true);
        w.Step(2);
        // Single throws if one copy's colliders are spread over several groups, inactive ones
        // included. Group 0 is ruled out next, and the two copies must differ so that they do not
        // share a group.
        var groups = copies.Select(c => c.GetComponentsInChildren<Collider>(includeInactive: true).Select(k => k.CollisionGroup).Distinct().Single()).ToList();
        Assert.DoesNotContain(0, groups);
        Assert.NotEqual(groups[0], groups[1]);
    }

    /// <summary>Lists the colliders its object's collider begins to touch.</summary>
    private sealed class ContactTap : Behaviour
    {
        public List<(Collider, Collider)> Heard = new();

        public override void OnCollisionEnter(Collision collision) => Heard.Add((GetComponent<Collider>()!, collision.Collider));
    }
}
