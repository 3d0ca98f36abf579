using System.Numerics;

namespace Fletch.Engine;

/// <summary>Called for each visible graphic of a canvas in draw order (later ones on top).</summary>
internal interface IUiVisitor
{
    /// <param name="rect">The graphic's rectangle in the canvas's output space (pixels for the screen).</param>
    /// <param name="scale">Output units per canvas unit at this element (font sizes, radii).</param>
    /// <param name="tint">The pressed or disabled tint of a button, else white.</param>
    void Visit(Graphic graphic, Rect rect, Vector2 scale, Color tint);
}

/// <summary>
/// Lays out a canvas tree and visits its graphics in draw order: a parent before its children,
/// children in sibling order. Inactive objects hide their whole subtree; disabled graphics are
/// skipped. Used by the event system (hits) and the render snapshot (draw items), so both agree.
/// </summary>
internal static class UiWalker
{
    public static void Walk<TVisitor>(Canvas canvas, Rect rootRect, Vector2 scale, ref TVisitor visitor) where TVisitor : IUiVisitor
        => Visit(canvas.Transform, rootRect, scale, isRoot: true, ref visitor);

    private static void Visit<TVisitor>(Transform t, Rect parentRect, Vector2 scale, bool isRoot, ref TVisitor visitor) where TVisitor : IUiVisitor
    {
        var go = t.GameObject;
        if (go.IsDestroyed || (!isRoot && !go.ActiveSelf)) return;
        var comps = go.Components;
        Rect rect = parentRect;
        Vector2 childScale = scale;
        if (!isRoot)
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RectTransform rt && !rt.IsDestroyed) { rect = rt.Place(parentRect, scale, out childScale); break; }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Button { IsPressed: true } b && b.IsActiveAndEnabled && b.PressedScale > 0f && b.PressedScale != 1f)
            {
                float k = b.PressedScale;
                var c = rect.Center;
                rect = new Rect(c.X - rect.Width * k * 0.5f, c.Y - rect.Height * k * 0.5f, rect.Width * k, rect.Height * k);
                childScale *= k;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.Enabled || g.IsDestroyed) continue;
            var tint = g.tintButton is { } btn && btn.IsActiveAndEnabled ? btn.CurrentTint : Color.White;
            visitor.Visit(g, rect, childScale, tint);
        }
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i), rect, childScale, isRoot: false, ref visitor);
    }
}
