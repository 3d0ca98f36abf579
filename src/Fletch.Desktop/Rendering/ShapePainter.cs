/*
 * Paints one UI image with the Draw2D primitives. Draw checks size and fill, then calls DrawFilled
 * once for the drop shadow, if there is one, and once for the image itself. DrawFilled picks the
 * route: a partial straight fill goes through FillRect to DrawShape, a partial radial fill goes to
 * DrawRadial, and the rest goes directly to DrawShape. Nothing is kept between calls, but Scissor
 * changes raylib's global clipping, so each one must be closed by EndScissor before unrelated
 * drawing.
 */
using System.Numerics;
using Fletch.Engine;
using Raylib_cs;
using static Fletch.Desktop.Rendering.Draw2D;
using Color = Raylib_cs.Color;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// UI images: plain shapes, icons, fills, outlines and drop shadows. Rectangles are given top-left
/// and y down. On the screen, horizontal and vertical fills clip the full shape with a scissor
/// (rounded ends stay round at any fill); in a canvas plane in 3D, where a scissor would not
/// follow the plane, the shape itself is shortened.
/// </summary>
internal static class ShapePainter
{
    public static void Draw(in UiDrawItem item, float x, float y, float w, float h, bool onScreen)
    {
        if (w <= 0f || h <= 0f) return;
        // A NaN fill counts as empty. The amount only matters when a fill method is set, so an
        // image with None is drawn whole even at 0.
        float fill = Math.Clamp(float.IsNaN(item.FillAmount) ? 0f : item.FillAmount, 0f, 1f);
        if (item.FillMethod != FillMethod.None && fill <= 0f) return;

        if (item.ShadowColor.A > 0f && item.ShadowOffset != Vector2.Zero)
        {
            // The engine's offsets are y up; the screen's y runs down.
            DrawFilled(item, x + item.ShadowOffset.X, y - item.ShadowOffset.Y, w, h, fill, RlColor.From(item.ShadowColor), onScreen, outline: false);
        }
        // Drawn after the shadow so that it covers it.
        DrawFilled(item, x, y, w, h, fill, RlColor.From(item.Color), onScreen, outline: true);
    }

    private static void DrawFilled(in UiDrawItem item, float x, float y, float w, float h, float fill, Color col, bool onScreen, bool outline)
    {
        switch (item.FillMethod)
        {
            // A full fill skips this case and lands in the default, which saves the scissor and
            // its batch flush.
            case FillMethod.Horizontal or FillMethod.Vertical when fill < 1f:
            {
                // The shadow pass arrives with x and y already shifted, so its clip moves along
                // with it.
                var (cx, cy, cw, ch) = FillRect(item, x, y, w, h, fill);
                if (onScreen)
                {
                    Scissor(cx, cy, cw, ch);
                    DrawShape(item, x, y, w, h, col, outline);
                    EndScissor();
                }
                else DrawShape(item, cx, cy, cw, ch, col, outline);
                return;
            }
            case FillMethod.Radial360 when fill < 1f:
                DrawRadial(item, x, y, w, h, fill, col, onScreen);
                return;
            default:
                DrawShape(item, x, y, w, h, col, outline);
                return;
        }
    }

    /// <summary>
    /// The part of the rectangle that stays filled. Horizontal from the right with w = 100 and f =
    /// 0.25 gives x + 75 and a width of 25. Origins that don't suit the method fall back to left or
    /// bottom.
    /// </summary>
    private static (float, float, float, float) FillRect(in UiDrawItem item, float x, float y, float w, float h, float f)
    {
        if (item.FillMethod == FillMethod.Horizontal)
            return item.FillOrigin == FillOrigin.Right ? (x + w * (1f - f), y, w * f, h) : (x, y, w * f, h);
        return item.FillOrigin == FillOrigin.Top ? (x, y, w, h * f) : (x, y + h * (1f - f), w, h * f);
    }

    private static void DrawRadial(in UiDrawItem item, float x, float y, float w, float h, float fill, Color col, bool onScreen)
    {
        // Angles are in radians and, with y down, grow clockwise on the screen. A clockwise
        // quarter fill from the top runs from -90° to 0°, the upper right quarter.
        float start = item.FillOrigin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Bottom => MathF.PI * 0.5f,
            FillOrigin.Left => MathF.PI,
            _ => -MathF.PI * 0.5f, // top
        };
        float sweep = MathF.Tau * fill * (item.FillClockwise ? 1f : -1f);
        var c = new Vector2(x + w * 0.5f, y + h * 0.5f);
        float r = MathF.Min(w, h) * 0.5f;
        // A counterclockwise sweep is negative, so the ends are sorted to keep a0 <= a1.
        float a0 = MathF.Min(start, start + sweep), a1 = MathF.Max(start, start + sweep);
        if (item.Shape == ImageShape.Ring)
        {
            float t = RingThickness(item, r);
            Arc(c, r - t, r, a0, a1, col);
            return;
        }
        if (item.Shape == ImageShape.Circle)
        {
            float rx = item.PreserveAspect ? r : w * 0.5f, ry = item.PreserveAspect ? r : h * 0.5f;
            Fan(c, rx, ry, a0, a1, col);
            return;
        }
        // Other shapes: a pie clipped to the rectangle (on the screen).
        float big = MathF.Sqrt(w * w + h * h) * 0.5f;
        // The pie's radius is half the diagonal, so it reaches the corners: 50 for a 60 by 80 box.
        // The scissor cuts off what sticks out; without one, the fan keeps to the half width and
        // half height.
        if (onScreen) Scissor(x, y, w, h);
        Fan(c, onScreen ? big : w * 0.5f, onScreen ? big : h * 0.5f, a0, a1, col);
        if (onScreen) EndScissor();
    }

    /// <summary>
    /// Without an outline width the band is a fifth of the radius: 10 for r = 50. The upper limit r
    /// keeps the inner radius from going below zero.
    /// </summary>
    private static float RingThickness(in UiDrawItem item, float r) =>
        Math.Clamp(item.OutlineWidth > 0f ? item.OutlineWidth : r * 0.2f, 0.5f, r);

    private static void DrawShape(in UiDrawItem item, float x, float y, float w, float h, Color col, bool outline)
    {
        if (w <= 0f || h <= 0f) return;
        var centre = new Vector2(x + w * 0.5f, y + h * 0.5f);
        float r = MathF.Min(w, h) * 0.5f;
        // The shadow pass sends outline as false, so only the image itself gets one.
        bool drawOutline = outline && item.OutlineWidth > 0f && item.OutlineColor.A > 0f;
        var oc = RlColor.From(item.OutlineColor);
        switch (item.Shape)
        {
            case ImageShape.Rectangle:
                // A clear fill is skipped, yet the outline is still drawn, so an image can be a
                // bare frame.
                if (col.A > 0) Rect(x, y, w, h, col);
                if (drawOutline) RoundRectOutline(x, y, w, h, 0f, item.OutlineWidth, oc);
                break;
            case ImageShape.RoundedRectangle:
                if (col.A > 0) RoundRect(x, y, w, h, item.CornerRadius, col);
                if (drawOutline) RoundRectOutline(x, y, w, h, item.CornerRadius, item.OutlineWidth, oc);
                break;
            case ImageShape.Circle:
            {
                float rx = item.PreserveAspect ? r : w * 0.5f, ry = item.PreserveAspect ? r : h * 0.5f;
                if (col.A > 0) Ellipse(centre, rx, ry, col);
                // The outline grows inward from the rim; Max stops a width beyond the radius from
                // making the inner radius negative.
                if (drawOutline) Arc(centre, MathF.Max(0f, MathF.Min(rx, ry) - item.OutlineWidth), MathF.Min(rx, ry), 0f, MathF.Tau, oc);
                break;
            }
            // For a ring, OutlineWidth is the thickness of the band, which is drawn in the fill
            // colour.
            case ImageShape.Ring:
                Arc(centre, r - RingThickness(item, r), r, 0f, MathF.Tau, col);
                break;
            case ImageShape.TriangleUp:
                // All four triangles list their corners clockwise as seen with y down.
                Tri(new(x + w * 0.5f, y), new(x + w, y + h), new(x, y + h), col);
                break;
            case ImageShape.TriangleDown:
                Tri(new(x, y), new(x + w, y), new(x + w * 0.5f, y + h), col);
                break;
            case ImageShape.TriangleLeft:
                Tri(new(x, y + h * 0.5f), new(x + w, y), new(x + w, y + h), col);
                break;
            case ImageShape.TriangleRight:
                Tri(new(x, y), new(x + w, y + h * 0.5f), new(x, y + h), col);
                break;
            default:
                IconPainter.Draw(item.Shape, x, y, w, h, col);
                break;
        }
    }

    private static void Scissor(float x, float y, float w, float h)
    {
        // BeginScissorMode takes screen units and scales for HiDPI itself; flush what came before.
        Rlgl.DrawRenderBatchActive();
        // The scissor takes whole units: 10.6 starts at 10 and a width of 20.2 becomes 21.
        Raylib.BeginScissorMode((int)MathF.Floor(x), (int)MathF.Floor(y), Math.Max(0, (int)MathF.Ceiling(w)), Math.Max(0, (int)MathF.Ceiling(h)));
    }

    /// <summary>
    /// Raylib has a single scissor and this switches it off, so pairs must not be nested.
    /// </summary>
    private static void EndScissor() => Raylib.EndScissorMode();
}
