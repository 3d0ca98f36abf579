/*
 * Checks the kept snapshot against a small HUD scene that holds screen canvases, a nested canvas,
 * a disabled one and two in world space. Build makes the scene and hands back a Hud of references;
 * Changes supplies the case names, and Apply turns one name into one change on those references.
 * The theory passes that change, with Describe as the text form of a snapshot, to the shared
 * AssertKeptFollows helper. The fact collects into one list itself and reads its Sorts and Builds
 * counters, to show which changes leave the kept work alone and which one redoes it.
 */
using System.Numerics;
using Fletch.Engine.Tests.Rendering;

namespace Fletch.Engine.Tests.UI;

/// <summary>
/// The render snapshot keeps the sorted canvases and each canvas's flattened tree from frame to
/// frame. After each kind of change a list collected frame after frame must equal one collected
/// from scratch, and the change must show in what is drawn. A scene left still keeps both.
/// </summary>
public class UiSnapshotChangeTests : UiFixture
{
    /// <summary>
    /// References into the built scene, so that Apply can reach an object without searching by
    /// name. The null! values hold only until Build has assigned each field.
    /// </summary>
    private sealed class Hud
    {
        public Canvas Back = null!, Front = null!, Off = null!, Inner = null!, Floor = null!, Label = null!;
        public Image Bar = null!, Panel = null!, Badge = null!;
        public Text Score = null!, Tile = null!;
        public GameObject Bare = null!, HiddenRow = null!;
        public Button Play = null!;
    }

    /// <summary>
    /// Each name must equal a case label in Apply, character for character; a name with no label
    /// there ends in its ArgumentException. A new kind of change therefore needs an entry in both
    /// places.
    /// </summary>
    public static TheoryData<string> Changes() =>
    [
        "sort order raised", "sort order lowered below another", "canvas disabled", "canvas enabled", "canvas object hidden",
        "canvas destroyed", "render mode changed", "nested canvas made a root", "root canvas nested",
        "element moved", "element moved by its transform", "element scaled", "anchors changed", "text changed",
        "graphic disabled", "graphic destroyed", "element hidden", "element shown", "element destroyed",
        "re-parented to another canvas", "sibling moved", "element added", "graphic added to a bare branch",
        "button pressed", "screen resized", "world label moved", "billboard moved",
    ];

    /// <summary>
    /// Each theory case builds its own scene and makes one change to it, so a case may destroy or
    /// re-parent objects without regard to the others.
    /// </summary>
    private static void Apply(string change, Hud h)
    {
        switch (change)
        {
            // Back starts at 0 and Front at 2, so 5 moves Back from under Front to over it.
            case "sort order raised": h.Back.SortingOrder = 5; break;
            case "sort order lowered below another": h.Front.SortingOrder = -1; break;
            case "canvas disabled": h.Front.Enabled = false; break;
            // Off was built disabled with order 1, so its "paused" text has to appear between Back
            // at 0 and Front at 2.
            case "canvas enabled": h.Off.Enabled = true; break;
            case "canvas object hidden": h.Back.GameObject.SetActive(false); break;
            case "canvas destroyed": EngineObject.Destroy(h.Front.GameObject); break;
            case "render mode changed": h.Back.RenderMode = RenderMode.WorldSpace; break;
            case "nested canvas made a root": h.Inner.Transform.SetParent(null, false); break;
            case "root canvas nested": h.Front.Transform.SetParent(h.Back.Transform, false); break;
            case "element moved": h.Bar.RectTransform.AnchoredPosition += new Vector2(30, -10); break;
            case "element moved by its transform": h.Panel.Transform.LocalPosition = new Vector3(12, 40, 0); break;
            case "element scaled": h.Panel.Transform.LocalScale = new Vector3(1.5f, 0.5f, 1f); break;
            case "anchors changed": h.Panel.RectTransform.Stretch(); break;
            case "text changed": h.Score.Value = "1,240"; break;
            case "graphic disabled": h.Bar.Enabled = false; break;
            // Destroys the Image component alone and leaves the "bar" object in the tree, unlike
            // "element destroyed", which removes the panel's object together with the score and
            // button below it.
            case "graphic destroyed": EngineObject.Destroy(h.Bar); break;
            case "element hidden": h.Panel.GameObject.SetActive(false); break;
            case "element shown": h.HiddenRow.SetActive(true); break;
            case "element destroyed": EngineObject.Destroy(h.Panel.GameObject); break;
            case "re-parented to another canvas": h.Score.Transform.SetParent(h.Front.Transform, false); break;
            // Score was added to the panel before Play, so this swaps the two siblings while the
            // set of elements stays the same.
            case "sibling moved": h.Play.Transform.SetAsFirstSibling(); break;
            case "element added": Element<Image>(h.Back.Transform, "new", 5, 5, 50, 50).Color = Color.Green; break;
            // The child already has its RectTransform; the Image is the first graphic in this
            // branch, so the branch has to enter the flattened tree now.
            case "graphic added to a bare branch": h.Bare.Transform.GetChild(0).GameObject.AddComponent<Image>(); break;
            // Calls the button's handler directly, so the case does not depend on touch input or
            // on a hit test finding the button.
            case "button pressed": h.Play.OnPointerDown(new PointerEvent(Vector2.Zero, h.Play.GameObject)); break;
            // Only the width changes, from the 540 set by the test; the fixture puts the earlier
            // screen size back on Dispose.
            case "screen resized": SetScreen(720, 960); break;
            case "world label moved": h.Tile.RectTransform.AnchoredPosition = new Vector2(0, 20); break;
            // Moves the canvas object itself, while the case before it moves an element inside a
            // world canvas that stays put.
            case "billboard moved": h.Label.Transform.Position += new Vector3(1, 0, 0); break;
            default: throw new ArgumentException(change);
        }
    }

    /// <summary>
    /// Creates the scene's objects, so it is called from inside the host.Load callback. Apply
    /// relies on the sorting orders, the sibling order and the active states chosen here, so
    /// changing one can turn a case into a change that does nothing.
    /// </summary>
    private static Hud Build()
    {
        var h = new Hud();
        new GameObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        h.Back = MakeCanvas("back", order: 0);
        h.Bar = Element<Image>(h.Back.Transform, "bar", 10, 10, 300, 40);
        h.Panel = Element<Image>(h.Back.Transform, "panel", 100, 200, 400, 300);
        h.Panel.Color = Color.Blue;
        h.Score = Element<Text>(h.Panel.Transform, "score", 20, 20, 200, 60);
        h.Score.Value = "120";
        h.Play = Element<Button>(h.Panel.Transform, "play", 20, 120, 200, 80);
        // The Image goes on the button's own object, which gives the pressed case a graphic to
        // show its effect on.
        h.Play.GameObject.AddComponent<Image>().Color = Color.Red;
        h.HiddenRow = Element<Image>(h.Back.Transform, "hidden row", 0, 600, 500, 50).GameObject;
        h.HiddenRow.SetActive(false);
        // A branch of bare objects under the canvas (the tree leaves it out until it draws).
        h.Bare = new GameObject("bare");
        h.Bare.Transform.SetParent(h.Back.Transform, false);
        h.Bare.AddComponent<RectTransform>().Stretch();
        // Has a rectangle but no graphic, so there is nothing to draw here until a case adds an
        // Image.
        var bareChild = new GameObject("bare child");
        bareChild.Transform.SetParent(h.Bare.Transform, false);
        bareChild.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(40, 900), new Vector2(80, 80));
        h.Inner = Element<Canvas>(h.Back.Transform, "inner", 600, 600, 200, 200);
        Element<Image>(h.Inner.Transform, "inner image", 0, 0, 50, 50);

        h.Front = MakeCanvas("front", order: 2);
        h.Badge = Element<Image>(h.Front.Transform, "badge", 500, 1500, 120, 120);
        h.Badge.Shape = ImageShape.Circle;
        h.Off = MakeCanvas("off", order: 1);
        Element<Text>(h.Off.Transform, "off text", 0, 0, 100, 50).Value = "paused";
        h.Off.Enabled = false;

        h.Floor = MakeCanvas("floor");
        h.Floor.RenderMode = RenderMode.WorldSpace;
        // Floor turns camera facing off and Label below leaves the setting as it is, so the two
        // world canvases differ in more than position.
        h.Floor.FaceCamera = false;
        h.Floor.Transform.Position = new Vector3(0, 0, 10);
        // At a scale of 0.01 the 100 by 50 text measures 1 by 0.5 world units.
        h.Floor.Transform.LocalScale = new Vector3(0.01f);
        h.Tile = Element<Text>(h.Floor.Transform, "tile", 0, 0, 100, 50);
        h.Tile.Value = "2X";
        h.Label = MakeCanvas("label");
        h.Label.RenderMode = RenderMode.WorldSpace;
        h.Label.Transform.Position = new Vector3(0, 1, 8);
        h.Label.Transform.LocalScale = new Vector3(0.01f);
        Element<Text>(h.Label.Transform, "height", 0, 0, 100, 50).Value = "14m";
        return h;
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_kept_snapshot_matches_one_collected_from_scratch_after(string change)
    {
        SetScreen(540, 960);
        using var host = new HeadlessHost(TestHost.Options());
        Hud h = null!;
        host.Load("hud", _ => h = Build());
        host.Step(2);
        // The change is passed as a callback, not made here, because the kept list must have been
        // collected from the unchanged scene before it happens.
        SnapshotTreeChangeTests.AssertKeptFollows(host, () => Apply(change, h), Describe, collectsBefore: 2);
    }

    [Fact]
    public void A_still_scene_keeps_its_sorted_canvases_and_trees_and_a_moved_element_keeps_the_tree()
    {
        SetScreen(540, 960);
        using var host = new HeadlessHost(TestHost.Options());
        Hud h = null!;
        host.Load("hud", _ => h = Build());
        host.Step(2);
        var list = new RenderList();
        RenderWorld.Collect(host.Scene, list);
        int sorts = list.Canvases.Sorts;
        // ToArray reads the counters now. A lazy query would be evaluated only at the assertion,
        // where it would compare the later counts with themselves.
        var builds = list.Canvases.ScreenTrees.Select(t => t.Builds).ToArray();

        // Moves an element and changes a text on every pass; both alter what is drawn, but neither
        // alters the tree's shape or a sorting order.
        for (int i = 0; i < 5; i++)
        {
            h.Bar.RectTransform.AnchoredPosition += new Vector2(1, 0);
            h.Score.Value = i.ToString();
            host.Step(1);
            RenderWorld.Collect(host.Scene, list);
        }
        Assert.Equal(sorts, list.Canvases.Sorts);
        Assert.Equal(builds, list.Canvases.ScreenTrees.Select(t => t.Builds));
        // The last pass wrote "4", so the kept tree still has to deliver current text and not the
        // text it was built with.
        Assert.Equal("4", list.ScreenUi.Single(u => u.Source == h.Score).Text);

        // Takes Front from 2 to below Back's 0, which must cost exactly one more sort.
        h.Front.SortingOrder = -1;
        host.Step(1);
        RenderWorld.Collect(host.Scene, list);
        Assert.Equal(sorts + 1, list.Canvases.Sorts);
        var order = list.ScreenUi.Select(u => u.Source).ToList();
        // Items are listed in drawing order, so a lower index means drawn earlier and therefore
        // underneath.
        Assert.True(order.IndexOf(h.Badge) < order.IndexOf(h.Bar), "the front canvas's new order did not take it under the back one");
    }

    /// <summary>What is drawn, in order: enough to tell two snapshots apart by eye.</summary>
    private static string Describe(RenderList l)
    {
        // Positions and sizes keep at most one decimal, so smaller differences do not count as a
        // change. Text appears in quotes only when it is not null, which keeps an image apart from
        // an empty text.
        static string Items(List<UiDrawItem> items) => string.Join(" ", items.Select(u =>
            $"{u.Source.Name}@{u.Rect.X:0.#},{u.Rect.Y:0.#},{u.Rect.Width:0.#},{u.Rect.Height:0.#}:{u.Color}{(u.Text is null ? "" : "'" + u.Text + "'")}"));
        return "screen " + Items(l.ScreenUi) + " | world " + Items(l.WorldUi);
    }
}
