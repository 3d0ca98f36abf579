/*
 * Converts engine colours channel by channel; values outside 0 to 1 saturate.
 */
using Raylib_cs;

namespace Fletch.Desktop.Rendering;

/// <summary>Engine colours (floats, unclamped) to raylib's bytes.</summary>
internal static class RlColor
{
    public static Color From(Fletch.Engine.Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static Color From(Fletch.Engine.Color c, float alphaScale) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alphaScale));

    /// <summary>
    /// 0.5 becomes 127.5 and rounds to 128; NaN would pass through Clamp, so it goes first.
    /// </summary>
    private static byte Byte(float v) => float.IsNaN(v) ? (byte)0 : (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
