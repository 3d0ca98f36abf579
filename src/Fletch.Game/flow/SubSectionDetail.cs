using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// Marks a subsection: its "Target" child and the nodes (last children) of its enemies and
/// commanders, in hierarchy order. Hostage nodes are authored by hand in <see cref="_RescueNodes"/>.
/// Authors raise <see cref="_Set"/> to gather the lists again.
/// </summary>
[RunInEditMode]
public class SubSectionDetail : Behaviour
{
    public bool _Set;
    public float _MaxPathLength = 100f;
    public Transform? _Target;
    public List<Transform> _RescueNodes = new();
    public List<Transform> _EnemyNodes = new();
    public List<Transform> _Commanders = new();

    public override void Awake()
    {
        if (Application.IsPlaying) Rebuild();
    }

    public override void Update()
    {
        if (!_Set) return;
        _Set = false;
        Rebuild();
    }

    private void Rebuild()
    {
        _Target = Transform.Find("Target");
        var enemies = new List<StickmanController>();
        var commanders = new List<StickmanController>();
        foreach (var stick in GetComponentsInChildren<StickmanController>())
        {
            if (stick._Type == StickType.Enemy) enemies.Add(stick);
            else if (stick._Type == StickType.Commander) commanders.Add(stick);
        }
        _EnemyNodes.Clear();
        _Commanders.Clear();
        // A stickman without children has no node: that is a fault of the level data, so the
        // rebuild stops there (the engine logs the failure) rather than guessing a node.
        foreach (var e in enemies) _EnemyNodes.Add(NodeOf(e));
        foreach (var c in commanders) _Commanders.Add(NodeOf(c));
    }

    private static Transform NodeOf(StickmanController stick)
    {
        var t = stick.Transform;
        if (t.ChildCount == 0)
            throw new InvalidOperationException($"Stickman '{stick.GameObject.Name}' has no node (no child object).");
        return t.GetChild(t.ChildCount - 1);
    }
}
