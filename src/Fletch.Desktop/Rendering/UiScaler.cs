using System.Numerics;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// Maps the UI's reference space (1080 × 1920, y up, origin bottom-left) onto the window:
/// uniform scale to fit, the 9:16 area centred (letterboxed), raylib's y-down pixels out.
/// </summary>
public readonly record struct UiScaler(float ScreenWidth, float ScreenHeight, float ReferenceWidth = 1080f, float ReferenceHeight = 1920f)
{
    public float Scale => MathF.Min(ScreenWidth / ReferenceWidth, ScreenHeight / ReferenceHeight);

    public Vector2 Offset => new((ScreenWidth - ReferenceWidth * Scale) * 0.5f, (ScreenHeight - ReferenceHeight * Scale) * 0.5f);

    /// <summary>A reference-space rectangle (x, y of its bottom-left corner, y up) as screen x, y of its top-left corner, width, height.</summary>
    public (float X, float Y, float W, float H) ToScreen(float x, float y, float w, float h)
    {
        float s = Scale;
        var o = Offset;
        return (o.X + x * s, o.Y + (ReferenceHeight - y - h) * s, w * s, h * s);
    }

    /// <summary>A reference-space point as a screen point (y down).</summary>
    public Vector2 PointToScreen(Vector2 p)
    {
        float s = Scale;
        var o = Offset;
        return new Vector2(o.X + p.X * s, o.Y + (ReferenceHeight - p.Y) * s);
    }

    /// <summary>A screen point (y down) in reference space (y up).</summary>
    public Vector2 ScreenToReference(Vector2 screen)
    {
        float s = Scale;
        var o = Offset;
        return new Vector2((screen.X - o.X) / s, ReferenceHeight - (screen.Y - o.Y) / s);
    }
}
