/*
 * Checks how level, section and subsection descriptors fill their lists by searching the hierarchy
 * below them. BuildLevel makes an inactive level tree, and activating its root in play mode
 * triggers the first gathering. Raising a descriptor's _Set flag asks for another, which the next
 * frame carries out before lowering the flag. While authoring, activation gathers nothing and the
 * flag is needed. The expected lists follow hierarchy order, so the order in which BuildLevel
 * creates children matters.
 */
using Fletch.Engine;

namespace Fletch.Game.Tests.Flow;

public class LevelDescriptorTests
{
    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    /// <summary>A stickman of a kind with a model child and its node (the last child).</summary>
    private static StickmanController Stick(GameObject parent, string name, StickType type)
    {
        var go = Child(parent, name);
        var sc = go.AddComponent<StickmanController>();
        sc._Type = type;
        // The model comes first and the node last. The tests expect the "-node" names, so a lookup
        // that took the first child would show up as "Model".
        Child(go, "Model");
        Child(go, name + "-node");
        return sc;
    }

    /// <summary>
    /// Level root (inactive) > Section > [Wall, Sub > [Target > Deep, Group > [e1, h], c, e2]],
    /// plus a wall and a subsection on an inactive object.
    /// </summary>
    private static GameObject BuildLevel()
    {
        var root = new GameObject("Level");
        // Switched off before any component is added, so nothing is gathered while the tree is
        // still incomplete.
        root.SetActive(false);
        var level = root.AddComponent<LevelDetailScript>();
        level._Name = "Canyon";
        var section = Child(root, "Section");
        section.AddComponent<SectionDetails>();
        Child(section, "Wall").AddComponent<AnimateObj>();
        var sub = Child(section, "Sub");
        sub.AddComponent<SubSectionDetail>();
        var target = Child(sub, "Target");
        // A child below Target gives the tree more depth; the tests still expect the object named
        // Target itself.
        Child(target, "Deep");
        // One enemy sits inside this group and another directly under Sub, so gathering has to
        // cover both depths.
        var group = Child(sub, "Group");
        Stick(group, "e1", StickType.Enemy);
        Stick(group, "h", StickType.Rescue);
        Stick(sub, "c", StickType.Commander);
        Stick(sub, "e2", StickType.Enemy);
        var hidden = Child(section, "Hidden");
        // The wall and subsection below are active themselves but have an inactive parent, which
        // is enough to keep them out of the first gathering.
        hidden.SetActive(false);
        Child(hidden, "HiddenWall").AddComponent<AnimateObj>();
        Child(hidden, "HiddenSub").AddComponent<SubSectionDetail>();
        return root;
    }

    private static string[] Names(IEnumerable<Transform> ts) => ts.Select(t => t.GameObject.Name).ToArray();

    [Fact]
    public void Activating_a_level_root_gathers_its_structure_from_active_objects_in_hierarchy_order()
    {
        using var host = new HeadlessHost(GameModule.Headless());
        GameObject? root = null;
        host.Load("level", _ => root = BuildLevel());
        var level = root!.GetComponent<LevelDetailScript>()!;
        // The root has not been activated yet, so no descriptor has run.
        Assert.Empty(level._Sections);

        root.SetActive(true);
        var section = Assert.Single(level._Sections);
        var sub = Assert.Single(section._SubSections);
        Assert.Equal(["Wall"], section._CloseWalls.Select(w => w.GameObject.Name));
        Assert.Equal("Target", sub._Target!.GameObject.Name);
        // e1 is found inside Group before e2, which is a later child of Sub. The commander between
        // them goes to its own list.
        Assert.Equal(["e1-node", "e2-node"], Names(sub._EnemyNodes));
        Assert.Equal(["c-node"], Names(sub._Commanders));
        // The hostage "h" is in the tree but is not gathered: this list keeps what was put in by
        // hand, as the refresh test shows.
        Assert.Empty(sub._RescueNodes);
    }

    [Fact]
    public void A_refresh_rebuilds_from_empty_lists_and_finds_only_a_direct_Target()
    {
        using var host = new HeadlessHost(GameModule.Headless());
        GameObject? root = null;
        host.Load("level", _ => root = BuildLevel());
        root!.SetActive(true);
        var sub = root.GetComponentInChildren<SubSectionDetail>()!;
        var section = root.GetComponentInChildren<SectionDetails>()!;
        var authoredRescue = root.Transform.Find("Section/Sub/Group/h")!;
        // A hand-made entry is added so the end of the test can prove that a refresh leaves this
        // list alone while it rebuilds the others.
        sub._RescueNodes.Add(authoredRescue);

        // The Target moves one level down, the hidden objects come back, and the flags go up twice.
        var target = sub.Transform.Find("Target")!;
        // Target becomes a grandchild of Sub. Since only a direct child counts, _Target must go
        // back to null and not keep its old value.
        target.SetParent(sub.Transform.Find("Group"), false);
        root.Transform.Find("Section/Hidden")!.GameObject.SetActive(true);
        // The second round catches lists that are appended to without being emptied: the enemies
        // would then appear twice.
        for (int i = 0; i < 2; i++)
        {
            sub._Set = true;
            section._Set = true;
            host.Step();
            Assert.False(sub._Set);
            Assert.False(section._Set);
            Assert.Null(sub._Target);
            Assert.Equal(["e1-node", "e2-node"], Names(sub._EnemyNodes));
            Assert.Equal(["c-node"], Names(sub._Commanders));
            // With its parent active again the hidden wall now counts, and it follows "Wall"
            // because Hidden is a later child of Section.
            Assert.Equal(["Wall", "HiddenWall"], section._CloseWalls.Select(w => w.GameObject.Name));
            Assert.Equal(["Sub", "HiddenSub"], section._SubSections.Select(s => s.GameObject.Name));
        }
        Assert.Equal([authoredRescue], sub._RescueNodes);
    }

    [Fact]
    public void While_authoring_the_lists_are_gathered_only_on_request()
    {
        using var host = new HeadlessHost(GameModule.Headless(new HeadlessOptions { IsPlaying = false }));
        GameObject? root = null;
        host.Load("level", _ => { root = BuildLevel(); root.SetActive(true); });
        var sub = root!.GetComponentInChildren<SubSectionDetail>()!;
        // The root is active and a frame has run, yet the list stays empty because the host is not
        // in play mode.
        host.Step();
        Assert.Empty(sub._EnemyNodes);

        sub._Set = true;
        host.Step();
        Assert.Equal(["e1-node", "e2-node"], Names(sub._EnemyNodes));
    }
}
