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
/// A reader that walks the same canvases every frame keeps a <see cref="UiTree"/> per canvas
/// (the render snapshot does); this walk flattens the tree into one list shared by the thread.
/// </summary>
internal static class UiWalker
{
    [ThreadStatic] private static UiTree? _tree;

    public static void Walk<TVisitor>(Canvas canvas, Rect rootRect, Vector2 scale, ref TVisitor visitor) where TVisitor : IUiVisitor
        => (_tree ??= new UiTree()).Walk(canvas, rootRect, scale, ref visitor);
}
