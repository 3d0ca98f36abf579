/*
 * Checks two editor helpers that change a scene outside play: EditorScript, which adds help signs
 * to hostages or strips their canvases, and EditorHelper, which copies one object under each child
 * of a parent. The sign tests build a Level, add hostages with named children, raise request flags
 * on its editor and step the host once. Results are read back mainly as ordered lists of child
 * names, because the old sign is picked by its position among the children.
 */
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.Tools;

public class HostageSignEditTests
{
    private sealed class Level : IDisposable
    {
        /// <summary>
        /// Field initialisers run from top to bottom, so the host is in place before Root and the
        /// constructor's objects are created.
        /// </summary>
        public readonly HeadlessHost Host = new(new HeadlessOptions { IsPlaying = false });
        public readonly Transform Root = new GameObject("Level").Transform;
        public readonly EditorScript Editor;
        public readonly Transform Sign;

        public Level()
        {
            var sign = new GameObject("HelpCanvas");
            sign.SetActive(false);
            sign.Transform.LocalPosition = new Vector3(0, 2.5f, 0);
            sign.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
            Sign = sign.Transform;
            Editor = new GameObject("Editor").AddComponent<EditorScript>();
            Editor._Parent = Root;
            Editor._AddHelpPrefab = Sign;
            // Counts children from zero, so it points at the third child of a hostage, which is
            // Canvas in a list of Model, Shadow, Canvas.
            Editor._CanvasIndex = 2;
        }

        /// <summary>
        /// The order of the children matters, since the editor removes the one at _CanvasIndex.
        /// </summary>
        public Transform Hostage(string name, bool free = false, params string[] children)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(Root, false);
            go.AddComponent<RescueStick>()._IsFree = free;
            foreach (var c in children) new GameObject(c).Transform.SetParent(go.Transform, false);
            return go.Transform;
        }

        public void Dispose() => Host.Dispose();
    }

    private static string[] Children(Transform t) => t.Children.Select(c => c.GameObject.Name).ToArray();

    [Fact]
    public void Add_help_replaces_the_old_sign_of_held_hostages_only()
    {
        using var level = new Level();
        var held = level.Hostage("Held", false, "Model", "Shadow", "Canvas", "Node");
        var shortOne = level.Hostage("Short", false, "Model");
        var freed = level.Hostage("Freed", true, "Model", "Shadow", "Canvas");
        var hidden = level.Hostage("Hidden", false, "Model", "Shadow", "Canvas");
        hidden.GameObject.SetActive(false);
        level.Editor._AddHelp = true;
        level.Host.Step(1);

        Assert.False(level.Editor._AddHelp);
        // Canvas at index 2 is gone and the new sign is appended at the end, after Node, which is
        // why it is fetched below as child 3.
        Assert.Equal(["Model", "Shadow", "Node", "HelpCanvas(Clone)"], Children(held));
        // Fewer children than _CanvasIndex: nothing removed, the sign still added.
        Assert.Equal(["Model", "HelpCanvas(Clone)"], Children(shortOne));
        Assert.Equal(["Model", "Shadow", "Canvas"], Children(freed));
        Assert.Equal(["Model", "Shadow", "Canvas"], Children(hidden));
        var sign = held.GetChild(3);
        Assert.Equal(new Vector3(0, 2.5f, 0), sign.LocalPosition);
        Assert.Equal(180f, sign.LocalEulerAngles.Y, 3);
        // Held and Short are collected; the freed hostage and the inactive one are left out, in
        // line with their untouched children.
        Assert.Equal(2, level.Editor._RescueSticks.Count);
    }

    [Fact]
    public void Both_requests_add_first_then_strip_every_canvas_child_new_signs_included()
    {
        using var level = new Level();
        // Adding removes Canvas at index 2 and appends HelpCanvas(Clone); stripping then takes
        // that sign and Canvas(Clone), which leaves Model and Node. In the opposite order the new
        // sign would survive, as stripping would already be over when it was added.
        var held = level.Hostage("Held", false, "Model", "Canvas(Clone)", "Canvas", "Node");
        var freed = level.Hostage("Freed", true, "Canvas");
        level.Editor._AddHelp = true;
        level.Editor._DeleteAllCanvas = true;
        level.Host.Step(1);

        Assert.False(level.Editor._DeleteAllCanvas);
        Assert.Equal(["Model", "Node"], Children(held));
        // A freed hostage keeps its canvas even when all canvases are asked to go.
        Assert.Equal(["Canvas"], Children(freed));
    }

    [Fact]
    public void Editor_helper_copies_one_object_under_every_child_and_an_empty_parent_makes_nothing()
    {
        using var host = new HeadlessHost(GameModule.Headless(new HeadlessOptions { IsPlaying = false }));
        var parent = new GameObject("Row").Transform;
        foreach (var n in new[] { "A", "B" }) new GameObject(n).Transform.SetParent(parent, false);
        var marker = new GameObject("Marker").Transform;
        marker.LocalPosition = new Vector3(1, 2, 3);
        marker.LocalEulerAngles = new Vector3(0, 90, 0);
        var helper = new GameObject("Helper").AddComponent<EditorHelper>();
        helper._ChildToCopy = marker;
        helper._SetChilds = true;
        // With no _Parent set, the step still lowers the request but copies nothing.
        host.Step(1);
        Assert.False(helper._SetChilds);
        Assert.All(parent.Children, c => Assert.Equal(0, c.ChildCount));

        helper._Parent = parent;
        helper._SetChilds = true;
        host.Step(1);
        // Each child gets exactly one copy, with the marker's position and rotation kept as local
        // values, so it sits the same way relative to each child.
        Assert.All(parent.Children, c =>
        {
            var copy = Assert.Single(c.Children);
            Assert.Equal(new Vector3(1, 2, 3), copy.LocalPosition);
            Assert.Equal(90f, copy.LocalEulerAngles.Y, 3);
        });
    }
}
