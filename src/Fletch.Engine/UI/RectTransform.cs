using System.Numerics;

namespace Fletch.Engine;

/// <summary>
/// The rectangle of a UI element, laid out inside its parent's rectangle. The anchors are
/// fractions of the parent's rectangle (equal anchors pin a point, different ones stretch);
/// <see cref="SizeDelta"/> is the size beyond the anchor span and <see cref="AnchoredPosition"/>
/// the offset of the pivot from the anchor point, both in canvas units, y up. The object's
/// transform local scale scales the rectangle about its pivot (and its children with it), so a
/// scale tween makes a popup grow. The transform's local position (x, y, in canvas units) moves the
/// element on top of <see cref="AnchoredPosition"/>, so the position tweens and waypoint animators
/// that move scene objects move UI elements too; UI objects are authored at local position 0, and
/// their layout lives in the anchors and <see cref="AnchoredPosition"/>. The world position of a
/// UI element means nothing.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);

    public Vector2 AnchorMax = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle that sits at the anchored position, as fractions of its size.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition;

    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>The root canvas this element belongs to, or null.</summary>
    public Canvas? Canvas => FindRootCanvas(Transform);

    /// <summary>
    /// The element's rectangle in window pixels (origin bottom-left, y up) for a screen-space
    /// canvas, or in the canvas's plane units around its origin for a world-space one. Outside a
    /// canvas the window stands in for the parent at scale 1.
    /// </summary>
    public Rect GetScreenRect() => ComputeRect(Transform, out _);

    /// <summary>The element's size in its own canvas units (before the canvas scale).</summary>
    public Vector2 Size
    {
        get
        {
            var r = ComputeRect(Transform, out var scale);
            return new Vector2(scale.X != 0f ? r.Width / scale.X : 0f, scale.Y != 0f ? r.Height / scale.Y : 0f);
        }
    }

    /// <summary>Sets the anchors, pivot, position and size in one go.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        Pivot = pivot;
        AnchoredPosition = anchoredPosition;
        SizeDelta = sizeDelta;
    }

    /// <summary>Stretches over the whole parent with no margins.</summary>
    public void Stretch()
    {
        Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
    }

    /// <summary>
    /// Places the element in its parent's rectangle <paramref name="parent"/> (pixels) where one
    /// canvas unit is <paramref name="scale"/> pixels. <paramref name="childScale"/> is the scale
    /// its own children get (this scale times the object's local scale).
    /// </summary>
    public Rect Place(Rect parent, Vector2 scale, out Vector2 childScale)
    {
        var ls = IsAttached ? new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y) : Vector2.One;
        var offset = AnchoredPosition;
        if (IsAttached)
        {
            var lp = Transform.LocalPosition;
            offset += new Vector2(lp.X, lp.Y);
        }
        float ax0 = parent.X + AnchorMin.X * parent.Width, ax1 = parent.X + AnchorMax.X * parent.Width;
        float ay0 = parent.Y + AnchorMin.Y * parent.Height, ay1 = parent.Y + AnchorMax.Y * parent.Height;
        float w = (ax1 - ax0) + SizeDelta.X * scale.X;
        float h = (ay1 - ay0) + SizeDelta.Y * scale.Y;
        float px = ax0 + (ax1 - ax0) * Pivot.X + offset.X * scale.X;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + offset.Y * scale.Y;
        w *= ls.X;
        h *= ls.Y;
        childScale = scale * ls;
        return new Rect(px - w * Pivot.X, py - h * Pivot.Y, w, h);
    }

    internal static Canvas? FindRootCanvas(Transform t)
    {
        Canvas? found = null;
        for (var cur = t; cur is not null; cur = cur.Parent)
            if (cur.GameObject.GetComponent<Canvas>() is { IsDestroyed: false } c) found = c;
        return found;
    }

    /// <summary>The rectangle of <paramref name="t"/>, walking up to its root canvas.</summary>
    internal static Rect ComputeRect(Transform t, out Vector2 scale)
    {
        var canvas = t.GameObject.GetComponent<Canvas>();
        if (canvas is { IsDestroyed: false } && canvas.IsRootCanvas)
        {
            scale = new Vector2(canvas.ScaleFactor);
            return canvas.RootRect;
        }
        Rect parentRect;
        if (t.Parent is { } parent) parentRect = ComputeRect(parent, out scale);
        else
        {
            var s = Input.ScreenSize;
            scale = Vector2.One;
            parentRect = new Rect(0f, 0f, s.X, s.Y);
        }
        var rt = t.GameObject.GetComponent<RectTransform>();
        if (rt is null) return parentRect;
        var r = rt.Place(parentRect, scale, out var cs);
        scale = cs;
        return r;
    }
}
