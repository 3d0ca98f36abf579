namespace Fletch.Engine;

/// <summary>
/// The enabled root canvases of one scene in draw order (as <see cref="Canvas.GetSorted"/> gives
/// them), world-space and screen-space apart, kept from frame to frame by a reader that needs them
/// every frame (the render snapshot), each with its flattened tree (<see cref="UiTree"/>). They are sorted again only when the enabled canvases or one
/// of their sorting orders, render modes or enabled flags changed, or when the scene's tree changed
/// (<see cref="Scene.HierarchyVersion"/>), which holds what makes a canvas active and a root.
/// </summary>
internal sealed class SortedCanvases
{
    private struct Seen
    {
        public Canvas Canvas;
        public long Sequence;
        public int Order;
        public RenderMode Mode;
        public bool Enabled;
        public bool Destroyed;
    }

    private readonly List<Seen> _seen = new();
    private Scene? _scene;
    private int _version;

    public readonly List<Canvas> WorldSpace = new();
    public readonly List<Canvas> ScreenSpace = new();

    /// <summary>One laid-out tree per canvas of <see cref="WorldSpace"/> and <see cref="ScreenSpace"/>, at the same index.</summary>
    public readonly List<UiTree> WorldTrees = new(), ScreenTrees = new();

    /// <summary>How many times the canvases were sorted (tests check that a still scene keeps them).</summary>
    internal int Sorts { get; private set; }

    public void Update(Scene scene)
    {
        var registered = Canvas.Registered;
        if (Unchanged(scene, registered)) return;
        Canvas.GetSorted(WorldSpace, RenderMode.WorldSpace);
        KeepScene(WorldSpace, scene);
        Canvas.GetSorted(ScreenSpace, RenderMode.ScreenSpaceOverlay);
        KeepScene(ScreenSpace, scene);
        Grow(WorldTrees, WorldSpace.Count);
        Grow(ScreenTrees, ScreenSpace.Count);
        _seen.Clear();
        foreach (var c in registered)
            _seen.Add(new Seen { Canvas = c, Sequence = c.enableSequence, Order = c.SortingOrder, Mode = c.RenderMode, Enabled = c.Enabled, Destroyed = c.IsDestroyed });
        _scene = scene;
        _version = scene.HierarchyVersion;
        Sorts++;
    }

    private bool Unchanged(Scene scene, List<Canvas> registered)
    {
        if (!ReferenceEquals(scene, _scene) || scene.HierarchyVersion != _version || registered.Count != _seen.Count) return false;
        for (int i = 0; i < registered.Count; i++)
        {
            var c = registered[i];
            var s = _seen[i];
            if (!ReferenceEquals(c, s.Canvas) || c.enableSequence != s.Sequence || c.SortingOrder != s.Order || c.RenderMode != s.Mode
                || c.Enabled != s.Enabled || c.IsDestroyed != s.Destroyed) return false;
        }
        return true;
    }

    // A tree handed to another canvas notices and flattens that canvas on its next walk.
    private static void Grow(List<UiTree> trees, int count)
    {
        while (trees.Count < count) trees.Add(new UiTree());
    }

    private static void KeepScene(List<Canvas> canvases, Scene scene)
    {
        int kept = 0;
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].GameObject.Scene == scene) canvases[kept++] = canvases[i];
        canvases.RemoveRange(kept, canvases.Count - kept);
    }
}
