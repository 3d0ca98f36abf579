/*
 * Turns an ImageShape value into a few filled shapes, issued through the Draw2D helpers at once
 * with no state kept between calls. Draw fits a square into the rectangle it is given, and its
 * switch then places each icon's parts by fractions of that square. Arrow and Star build the
 * shapes that need rotation or trigonometry, and Darker gives the shade for details that sit on
 * top of a filled part. Later calls paint over earlier ones, so the order within a case matters.
 */
using System.Numerics;
using Fletch.Engine;
using Raylib_cs;
using static Fletch.Desktop.Rendering.Draw2D;
using Color = Raylib_cs.Color;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// The UI's icons as flat vector art in one colour, drawn in the largest square centred in the
/// image's rectangle. Each is a few primitives laid out on a unit square (y down).
/// </summary>
internal static class IconPainter
{
    /// <summary>
    /// Relies on the declaration order of ImageShape: Hand and every value after it count as icons,
    /// so a plain shape added behind Hand would be taken for one.
    /// </summary>
    public static bool IsIcon(ImageShape s) => s >= ImageShape.Hand;

    /// <summary>
    /// A shape without a case here draws nothing.
    /// </summary>
    public static void Draw(ImageShape shape, float x, float y, float w, float h, Color c)
    {
        // The shorter side sets the scale and the spare length is split evenly: a 100 × 60
        // rectangle gives size 60 and an origin 20 pixels right of x.
        float size = MathF.Min(w, h);
        var o = new Vector2(x + (w - size) * 0.5f, y + (h - size) * 0.5f);
        // P gives an absolute position, origin included, while S scales a bare length; that is why
        // the Rect and RoundRect calls add o.X and o.Y themselves.
        Vector2 P(float u, float v) => o + new Vector2(u, v) * size;
        float S(float k) => k * size;
        switch (shape)
        {
            case ImageShape.Hand:
                // A pointing hand: the index finger up, the fist below.
                Capsule(P(0.45f, 0.14f), P(0.45f, 0.55f), S(0.15f), c);
                // The fist starts at 0.48, above the finger's lower end at 0.55, so the two
                // overlap without a seam.
                RoundRect(o.X + S(0.3f), o.Y + S(0.48f), S(0.44f), S(0.4f), S(0.12f), c);
                Capsule(P(0.56f, 0.5f), P(0.56f, 0.62f), S(0.13f), c);
                Capsule(P(0.67f, 0.53f), P(0.67f, 0.64f), S(0.12f), c);
                Capsule(P(0.3f, 0.62f), P(0.2f, 0.5f), S(0.12f), c);
                break;
            case ImageShape.Speaker:
            case ImageShape.SpeakerMuted:
                Rect(o.X + S(0.14f), o.Y + S(0.38f), S(0.16f), S(0.24f), c);
                Convex([P(0.28f, 0.38f), P(0.52f, 0.18f), P(0.52f, 0.82f), P(0.28f, 0.62f)], c);
                if (shape == ImageShape.Speaker)
                {
                    // Angles are in radians from the positive x axis, so a range around 0 opens
                    // the sound waves to the right.
                    Arc(P(0.5f, 0.5f), S(0.14f), S(0.2f), -0.8f, 0.8f, c);
                    Arc(P(0.5f, 0.5f), S(0.27f), S(0.33f), -0.85f, 0.85f, c);
                }
                else
                {
                    Line(P(0.62f, 0.36f), P(0.86f, 0.64f), S(0.07f), c);
                    Line(P(0.86f, 0.36f), P(0.62f, 0.64f), S(0.07f), c);
                }
                break;
            case ImageShape.Music:
                Ellipse(P(0.32f, 0.74f), S(0.12f), S(0.09f), c);
                Ellipse(P(0.72f, 0.66f), S(0.12f), S(0.09f), c);
                Rect(o.X + S(0.4f), o.Y + S(0.2f), S(0.06f), S(0.54f), c);
                Rect(o.X + S(0.8f), o.Y + S(0.12f), S(0.06f), S(0.54f), c);
                Convex([P(0.4f, 0.2f), P(0.86f, 0.12f), P(0.86f, 0.24f), P(0.4f, 0.32f)], c);
                break;
            case ImageShape.Vibration:
                RoundRectOutline(o.X + S(0.33f), o.Y + S(0.16f), S(0.34f), S(0.68f), S(0.07f), S(0.06f), c);
                Rect(o.X + S(0.45f), o.Y + S(0.72f), S(0.1f), S(0.04f), c);
                // Mirrors the two bars about the middle: x = 0.22 and 0.1 on the left, 0.78 and
                // 0.9 on the right.
                foreach (float side in new[] { -1f, 1f })
                {
                    float bx = 0.5f + side * 0.28f, bx2 = 0.5f + side * 0.4f;
                    Line(P(bx, 0.3f), P(bx, 0.7f), S(0.05f), c);
                    Line(P(bx2, 0.38f), P(bx2, 0.62f), S(0.05f), c);
                }
                break;
            case ImageShape.Slash:
                // Spans the full rectangle instead of the centred square, so its slope follows w
                // and h; the width stays at least 2 pixels to remain visible on small icons.
                Line(new(x + w * 0.12f, y + h * 0.88f), new(x + w * 0.88f, y + h * 0.12f), MathF.Max(2f, S(0.09f)), c);
                break;
            case ImageShape.Pause:
                RoundRect(o.X + S(0.26f), o.Y + S(0.2f), S(0.16f), S(0.6f), S(0.03f), c);
                RoundRect(o.X + S(0.58f), o.Y + S(0.2f), S(0.16f), S(0.6f), S(0.03f), c);
                break;
            case ImageShape.Play:
                Tri(P(0.3f, 0.18f), P(0.82f, 0.5f), P(0.3f, 0.82f), c);
                break;
            case ImageShape.Gear:
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.Tau / 8f;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    // Each tooth starts at radius 0.2, inside the ring drawn next (0.12 to 0.34),
                    // so it joins the ring yet leaves the centre hole open.
                    Line(P(0.5f, 0.5f) + d * S(0.2f), P(0.5f, 0.5f) + d * S(0.44f), S(0.14f), c);
                }
                Arc(P(0.5f, 0.5f), S(0.12f), S(0.34f), 0f, MathF.Tau, c);
                break;
            case ImageShape.Star:
                // The centre sits slightly low because the lower tips reach only 0.47 · cos 36° ≈
                // 0.38 down, against 0.47 up for the top tip.
                Star(P(0.5f, 0.53f), S(0.47f), S(0.2f), c);
                break;
            case ImageShape.Coin:
                Ellipse(P(0.5f, 0.5f), S(0.45f), S(0.45f), c);
                Arc(P(0.5f, 0.5f), S(0.3f), S(0.36f), 0f, MathF.Tau, Darker(c));
                Rect(o.X + S(0.45f), o.Y + S(0.32f), S(0.1f), S(0.36f), Darker(c));
                break;
            case ImageShape.ArrowRight: Arrow(o, size, 0f, c); break;
            case ImageShape.ArrowDown: Arrow(o, size, MathF.PI * 0.5f, c); break;
            case ImageShape.ArrowLeft: Arrow(o, size, MathF.PI, c); break;
            case ImageShape.ArrowUp: Arrow(o, size, MathF.PI * 1.5f, c); break;
            case ImageShape.Check:
                // Both strokes share the point (0.4, 0.74), where their round ends form the
                // corner.
                Capsule(P(0.18f, 0.52f), P(0.4f, 0.74f), S(0.13f), c);
                Capsule(P(0.4f, 0.74f), P(0.82f, 0.28f), S(0.13f), c);
                break;
            case ImageShape.Cross:
                Capsule(P(0.22f, 0.22f), P(0.78f, 0.78f), S(0.13f), c);
                Capsule(P(0.78f, 0.22f), P(0.22f, 0.78f), S(0.13f), c);
                break;
            case ImageShape.Retry:
                // Sweeps 1.7π, about 306°, which leaves a 54° gap centred on the top.
                Arc(P(0.5f, 0.52f), S(0.24f), S(0.36f), -MathF.PI * 0.35f, MathF.PI * 1.35f, c);
                {
                    // Arrow head at the arc's open end (upper right), pointing along the sweep.
                    float a = -MathF.PI * 0.35f;
                    // Radius 0.3 is the middle of the ring's 0.24 to 0.36, so the head sits
                    // centred on the stroke.
                    var at = P(0.5f, 0.52f) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * S(0.3f);
                    Tri(at + new Vector2(-S(0.17f), -S(0.06f)), at + new Vector2(S(0.12f), -S(0.14f)), at + new Vector2(S(0.06f), S(0.16f)), c);
                }
                break;
            case ImageShape.Home:
                Tri(P(0.5f, 0.12f), P(0.9f, 0.48f), P(0.1f, 0.48f), c);
                Rect(o.X + S(0.2f), o.Y + S(0.46f), S(0.6f), S(0.4f), c);
                Rect(o.X + S(0.43f), o.Y + S(0.62f), S(0.14f), S(0.24f), Darker(c));
                break;
            case ImageShape.Heart:
                Ellipse(P(0.33f, 0.38f), S(0.2f), S(0.2f), c);
                Ellipse(P(0.67f, 0.38f), S(0.2f), S(0.2f), c);
                Convex([P(0.14f, 0.45f), P(0.5f, 0.86f), P(0.86f, 0.45f), P(0.5f, 0.38f)], c);
                break;
            case ImageShape.Lock:
                // With y down, π to 2π is the upper half circle. Its ends span x 0.27 to 0.35 and
                // 0.65 to 0.73, exactly the two short legs below, which run on into the body.
                Arc(P(0.5f, 0.42f), S(0.15f), S(0.23f), MathF.PI, MathF.Tau, c);
                Rect(o.X + S(0.27f), o.Y + S(0.41f), S(0.08f), S(0.06f), c);
                Rect(o.X + S(0.65f), o.Y + S(0.41f), S(0.08f), S(0.06f), c);
                RoundRect(o.X + S(0.2f), o.Y + S(0.46f), S(0.6f), S(0.42f), S(0.06f), c);
                Ellipse(P(0.5f, 0.64f), S(0.06f), S(0.06f), Darker(c));
                break;
        }
    }

    /// <summary>
    /// Rotates one right-pointing arrow about the square's centre. With y down a positive angle
    /// turns clockwise: at π/2 the tip (0.88, 0.5) lands on (0.5, 0.88), pointing down.
    /// </summary>
    private static void Arrow(Vector2 o, float size, float angle, Color c)
    {
        var centre = o + new Vector2(size * 0.5f);
        Vector2 R(float u, float v)
        {
            float cu = u - 0.5f, cv = v - 0.5f, cs = MathF.Cos(angle), sn = MathF.Sin(angle);
            return centre + new Vector2(cu * cs - cv * sn, cu * sn + cv * cs) * size;
        }
        Quad(R(0.14f, 0.42f), R(0.56f, 0.42f), R(0.56f, 0.58f), R(0.14f, 0.58f), c);
        Tri(R(0.5f, 0.2f), R(0.88f, 0.5f), R(0.5f, 0.8f), c);
    }

    /// <summary>
    /// Ten points 36° apart, starting at the top, alternate between the outer and inner radius. The
    /// outline is concave, so it is filled as a fan of triangles from the centre; the modulo joins
    /// the last point to the first.
    /// </summary>
    private static void Star(Vector2 c, float outer, float inner, Color col)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        for (int i = 0; i < 10; i++) Tri(c, pts[i], pts[(i + 1) % 10], col);
    }

    /// <summary>
    /// Scales the colour channels to 70 %, cut to whole numbers (255 becomes 178), and keeps alpha
    /// so details fade together with the icon.
    /// </summary>
    private static Color Darker(Color c) => new((byte)(c.R * 0.7f), (byte)(c.G * 0.7f), (byte)(c.B * 0.7f), c.A);
}
