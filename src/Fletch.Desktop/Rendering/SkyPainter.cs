using System.Numerics;
using Raylib_cs;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// The sky behind the 3D scene: the camera's clear colour at the horizon (which is the colour
/// distance fog fades to, so far objects melt into it), deepening upward to the same hue with
/// more saturation and less light (each channel squared), over the upper part of the view. The
/// horizon is where the camera's level line of sight meets the screen; below it the clear
/// colour stays (the ground covers it). Two gradient quads, about a screen of flat fill.
/// </summary>
internal static class SkyPainter
{
    /// <summary>Screen heights the gradient spans above the horizon.</summary>
    private const float Span = 0.75f;

    public static Fletch.Engine.Color Zenith(Fletch.Engine.Color horizon) =>
        new(horizon.R * horizon.R, horizon.G * horizon.G, horizon.B * horizon.B, 1f);

    /// <summary>The horizon's y on a screen <paramref name="height"/> units tall (y down), unclamped; null when the camera looks straight up or down.</summary>
    public static float? HorizonY(in GlCamera cam, float width, float height)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, cam.Rotation);
        var level = new Vector3(forward.X, 0f, forward.Z);
        if (level.LengthSquared() < 1e-6f) return null;
        var far = cam.Position + Vector3.Normalize(level) * MathF.Max(cam.Far * 0.5f, 1f);
        return cam.WorldToScreen(far, width, height, out var p) ? p.Y : null;
    }

    public static void Draw(in GlCamera cam, Fletch.Engine.Color clear, float width, float height)
    {
        if (width <= 0f || height <= 0f) return;
        float? hy = HorizonY(cam, width, height);
        if (hy is not { } horizon) return;
        var low = RlColor.From(clear.WithAlpha(1f));
        var high = RlColor.From(Zenith(clear.WithAlpha(1f)));
        float top = horizon - Span * height;
        if (horizon <= 0f) return; // looking down: no sky on screen
        // The gradient from top to horizon, cut at the screen's top edge (colour interpolated there).
        float y0 = MathF.Max(top, 0f);
        float t0 = (y0 - top) / (horizon - top);
        var c0 = Lerp(high, low, t0);
        int iy0 = (int)MathF.Floor(y0), iy1 = (int)MathF.Ceiling(MathF.Min(horizon, height));
        int w = (int)MathF.Ceiling(width);
        if (iy0 > 0) Raylib.DrawRectangle(0, 0, w, iy0, high);
        if (iy1 > iy0) Raylib.DrawRectangleGradientV(0, iy0, w, iy1 - iy0, c0, horizon > height ? Lerp(high, low, (height - top) / (horizon - top)) : low);
    }

    private static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t),
            (byte)(a.B + (b.B - a.B) * t), (byte)255);
    }
}
