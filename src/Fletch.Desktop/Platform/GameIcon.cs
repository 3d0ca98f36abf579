using System.Numerics;

namespace Fletch.Desktop.Platform;

/// <summary>
/// The game's icon, drawn by code at any size: the arrow flying up and to the right across a
/// sky-blue rounded square, outlined dark so it still reads at 16 pixels. Each pixel averages
/// 4 × 4 samples, so edges are smooth at every size. The window shows it; the PNGs beside the
/// desktop entry (packaging/icons) are this drawing, saved.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes the desktop entry ships and the window offers.</summary>
    public static readonly int[] Sizes = [16, 32, 48, 64, 128, 256];

    private const int Samples = 4;
    private static readonly Vector4 SkyTop = Rgb(0x6C, 0xC4, 0xF5), SkyBottom = Rgb(0x2F, 0x7E, 0xD6);
    private static readonly Vector4 Outline = Rgb(0x18, 0x22, 0x3A), Shaft = Rgb(0xFF, 0xE0, 0x7A);
    private static readonly Vector4 Head = Rgb(0xC9, 0xD6, 0xEA), Feather = Rgb(0xFF, 0x4F, 0x7B);

    private static readonly Vector2 Tail = new(0.2f, 0.8f), Tip = new(0.82f, 0.18f);
    private static readonly Vector2 D = Vector2.Normalize(Tip - Tail), N = new(-D.Y, D.X);

    private static readonly Vector2[] HeadShape = [Tip, Tip - D * 0.24f + N * 0.12f, Tip - D * 0.18f, Tip - D * 0.24f - N * 0.12f];
    private static readonly Vector2[] FeatherA = Feathers(1f), FeatherB = Feathers(-1f);

    /// <summary>RGBA bytes (straight alpha), rows top to bottom, <paramref name="size"/> pixels square.</summary>
    public static byte[] Rgba(int size)
    {
        if (size < 1) throw new ArgumentOutOfRangeException(nameof(size), size, "an icon is at least one pixel");
        var px = new byte[size * size * 4];
        float outline = MathF.Max(0.022f, 1.1f / size); // at least a pixel wide
        float shaft = MathF.Max(0.04f, 1f / size); // at least two pixels across
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var sum = Vector4.Zero; // premultiplied
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) / Samples) / size, (y + (sy + 0.5f) / Samples) / size);
                        sum += Sample(p, outline, shaft);
                    }
                sum /= Samples * Samples;
                int i = (y * size + x) * 4;
                float a = sum.W;
                px[i + 0] = Byte(a > 0 ? sum.X / a : 0);
                px[i + 1] = Byte(a > 0 ? sum.Y / a : 0);
                px[i + 2] = Byte(a > 0 ? sum.Z / a : 0);
                px[i + 3] = Byte(a);
            }
        return px;
    }

    private static Vector4 Sample(Vector2 p, float outline, float shaftRadius)
    {
        if (RoundedSquare(p) > 0) return Vector4.Zero;
        float shaft = Capsule(p, Tail + D * 0.02f, Tip - D * 0.16f, shaftRadius);
        float head = Convex(p, HeadShape);
        float feathers = MathF.Min(Convex(p, FeatherA), Convex(p, FeatherB));
        Vector4 c = shaft < 0 ? Shaft
            : head < 0 ? Head
            : feathers < 0 ? Feather
            : MathF.Min(shaft, MathF.Min(head, feathers)) < outline ? Outline
            : Vector4.Lerp(SkyTop, SkyBottom, p.Y);
        return new Vector4(c.X, c.Y, c.Z, 1f);
    }

    /// <summary>A feather on one side of the tail: a swept-back quad.</summary>
    private static Vector2[] Feathers(float side)
    {
        var n = N * side;
        return [Tail + D * 0.26f + n * 0.035f, Tail + D * 0.12f + n * 0.15f, Tail - D * 0.02f + n * 0.15f, Tail + D * 0.06f + n * 0.035f];
    }

    private static float RoundedSquare(Vector2 p)
    {
        const float half = 0.47f, radius = 0.18f;
        var q = Vector2.Abs(p - new Vector2(0.5f)) - new Vector2(half - radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - r;
    }

    /// <summary>Signed distance (exact inside, a little short outside the corners) to a convex polygon, either winding.</summary>
    private static float Convex(Vector2 p, Vector2[] poly)
    {
        float area = 0;
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        float sign = area > 0 ? 1f : -1f;
        float d = float.NegativeInfinity;
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var e = Vector2.Normalize(poly[(i + 1) % poly.Length] - a);
            var outward = new Vector2(e.Y, -e.X) * sign;
            d = MathF.Max(d, Vector2.Dot(p - a, outward));
        }
        return d;
    }

    private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
