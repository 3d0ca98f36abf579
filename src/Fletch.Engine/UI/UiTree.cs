using System.Numerics;

namespace Fletch.Engine;

/// <summary>
/// A canvas's tree flattened in draw order (a parent before its children, children in sibling
/// order), holding for each object shown only what the layout walk reads: its rectangle, its
/// buttons and its graphics. Objects inactive themselves or destroyed are left out with their
/// subtrees, as are objects with nothing to lay out or draw below them.
/// <para>
/// The list is made again for another canvas or after the scene's tree changed (<see cref="Scene.HierarchyVersion"/>:
/// an object added, removed, moved, (de)activated, a component added or removed, each of which
/// bumps it); a canvas outside any scene makes it on every walk. What may change without a new
/// tree (poses, rectangles, enabled graphics, pressed buttons, texts) is read on every walk.
/// Walking the list instead of the objects reads a few references per object, in one array,
/// where the tree's walk reached every object, its component list and each of its components.
/// </para>
/// </summary>
internal sealed class UiTree
{
    private struct Node
    {
        public Transform Transform;
        /// <summary>Null for the canvas itself (laid out by its caller) and for objects with none.</summary>
        public RectTransform? Rect;
        /// <summary>Index of the parent's node; -1 for the canvas.</summary>
        public int Parent;
        public int FirstButton, ButtonCount;
        public int FirstGraphic, GraphicCount;
    }

    private readonly List<Node> _nodes = new();
    private readonly List<Button> _buttons = new();
    private readonly List<Graphic> _graphics = new();
    private Rect[] _rects = [];
    private Vector2[] _scales = [];
    private Transform? _root;
    private Scene? _scene;
    private int _version;

    /// <summary>How many times the list was made (tests check that a still tree keeps it).</summary>
    internal int Builds { get; private set; }

    public void Walk<TVisitor>(Canvas canvas, Rect rootRect, Vector2 scale, ref TVisitor visitor) where TVisitor : IUiVisitor
    {
        var scene = canvas.GameObject.Scene;
        if (scene is null || !ReferenceEquals(canvas.Transform, _root) || !ReferenceEquals(scene, _scene) || scene.HierarchyVersion != _version || _nodes.Count == 0)
            Build(canvas.Transform, scene);
        if (_nodes.Count == 0) return;

        var rects = _rects;
        var scales = _scales;
        for (int i = 0; i < _nodes.Count; i++)
        {
            var n = _nodes[i];
            Rect rect;
            Vector2 childScale;
            if (n.Parent < 0)
            {
                rect = rootRect;
                childScale = scale;
            }
            else
            {
                rect = rects[n.Parent];
                childScale = scales[n.Parent];
                var rt = n.Rect;
                if (rt is not null && rt.IsDestroyed) rt = FirstRect(n.Transform.GameObject);
                if (rt is not null) rect = rt.Place(rect, childScale, out childScale);
            }
            for (int b = n.FirstButton, end = b + n.ButtonCount; b < end; b++)
            {
                var button = _buttons[b];
                if (button.IsPressed && button.IsActiveAndEnabled && button.PressedScale > 0f && button.PressedScale != 1f)
                {
                    float k = button.PressedScale;
                    var c = rect.Center;
                    rect = new Rect(c.X - rect.Width * k * 0.5f, c.Y - rect.Height * k * 0.5f, rect.Width * k, rect.Height * k);
                    childScale *= k;
                }
            }
            for (int g = n.FirstGraphic, end = g + n.GraphicCount; g < end; g++)
            {
                var graphic = _graphics[g];
                if (!graphic.Enabled || graphic.IsDestroyed) continue;
                var tint = graphic.tintButton is { } btn && btn.IsActiveAndEnabled ? btn.CurrentTint : Color.White;
                visitor.Visit(graphic, rect, childScale, tint);
            }
            rects[i] = rect;
            scales[i] = childScale;
        }
    }

    private void Build(Transform root, Scene? scene)
    {
        _nodes.Clear();
        _buttons.Clear();
        _graphics.Clear();
        Add(root, parent: -1);
        if (_rects.Length < _nodes.Count)
        {
            int size = Math.Max(_nodes.Count, _rects.Length * 2);
            _rects = new Rect[size];
            _scales = new Vector2[size];
        }
        _root = root;
        _scene = scene;
        _version = scene?.HierarchyVersion ?? 0;
        Builds++;
    }

    /// <summary>Adds the object and its subtree; false (and nothing kept) when none of it lays out or draws anything.</summary>
    private bool Add(Transform t, int parent)
    {
        var go = t.GameObject;
        bool isRoot = parent < 0;
        if (go.IsDestroyed || (!isRoot && !go.ActiveSelf)) return false;
        int index = _nodes.Count, firstButton = _buttons.Count, firstGraphic = _graphics.Count;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Button b) _buttons.Add(b);
            else if (comps[i] is Graphic g && !g.IsDestroyed) _graphics.Add(g);
        }
        _nodes.Add(new Node
        {
            Transform = t,
            Rect = isRoot ? null : FirstRect(go),
            Parent = parent,
            FirstButton = firstButton,
            ButtonCount = _buttons.Count - firstButton,
            FirstGraphic = firstGraphic,
            GraphicCount = _graphics.Count - firstGraphic,
        });
        bool draws = _graphics.Count > firstGraphic;
        var children = t.children;
        for (int i = 0; i < children.Count; i++) draws |= Add(children[i], index);
        if (draws || isRoot) return true;
        // Nothing below draws: a branch of bare objects (a stickman's bones under a label) costs
        // nothing to walk.
        _nodes.RemoveRange(index, _nodes.Count - index);
        _buttons.RemoveRange(firstButton, _buttons.Count - firstButton);
        return false;
    }

    private static RectTransform? FirstRect(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RectTransform rt && !rt.IsDestroyed) return rt;
        return null;
    }
}
