using System.Numerics;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// Lays out a UI text in its rectangle: explicit line breaks, word wrapping to the width,
/// best fit (the largest whole size from the maximum down to the minimum at which the wrapped
/// text fits), and the nine alignments. Pure maths over a measuring function, so it is tested
/// without a window.
/// </summary>
public static class TextLayout
{
    /// <summary>Line height per pixel of font size (the font's ascent plus descent, with a little air).</summary>
    public const float LineHeightPerPixel = 1.17f;

    public readonly record struct Line(string Text, Vector2 Position, float Width);

    /// <summary>Splits <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/> (when wrapping).</summary>
    public static List<string> Wrap(string text, float size, float maxWidth, bool wrap, Func<string, float, float> measure)
    {
        var lines = new List<string>();
        foreach (var para in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || maxWidth <= 0f || measure(para, size) <= maxWidth)
            {
                lines.Add(para);
                continue;
            }
            var words = para.Split(' ');
            string current = "";
            foreach (var word in words)
            {
                string candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && measure(candidate, size) > maxWidth)
                {
                    lines.Add(current);
                    current = word;
                }
                else current = candidate;
            }
            lines.Add(current);
        }
        return lines;
    }

    /// <summary>The size a best-fit text is drawn at: the largest whole size in [min, max] whose lines fit the box.</summary>
    public static float FitSize(string text, float min, float max, float width, float height, bool wrap, float lineSpacing, Func<string, float, float> measure)
    {
        min = MathF.Max(1f, MathF.Min(min, max));
        max = MathF.Max(min, max);
        int lo = (int)MathF.Ceiling(min), hi = (int)MathF.Floor(max);
        if (hi < lo) return min;
        bool Fits(int px)
        {
            var lines = Wrap(text, px, width, wrap, measure);
            if (lines.Count * px * LineHeightPerPixel * lineSpacing > height + 0.5f) return false;
            foreach (var l in lines)
                if (measure(l, px) > width + 0.5f) return false;
            return true;
        }
        if (Fits(hi)) return hi;
        if (!Fits(lo)) return lo;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (Fits(mid)) lo = mid; else hi = mid;
        }
        return lo;
    }

    /// <summary>
    /// Where each line goes: <paramref name="x"/>, <paramref name="y"/> is the top-left of the box
    /// (y down); the anchor picks the column (left, centre, right) and the row (upper, middle, lower).
    /// </summary>
    public static List<Line> Place(List<string> lines, float size, float lineSpacing, Fletch.Engine.TextAnchor anchor,
        float x, float y, float w, float h, Func<string, float, float> measure)
    {
        var placed = new List<Line>(lines.Count);
        Place(lines, size, lineSpacing, anchor, x, y, w, h, measure, placed);
        return placed;
    }

    /// <summary>As above, into <paramref name="placed"/> (cleared first), so that a frame of texts allocates nothing.</summary>
    public static void Place(List<string> lines, float size, float lineSpacing, Fletch.Engine.TextAnchor anchor,
        float x, float y, float w, float h, Func<string, float, float> measure, List<Line> placed)
    {
        placed.Clear();
        int a = (int)anchor;
        int col = a % 3, row = a / 3;
        float lineH = size * LineHeightPerPixel * lineSpacing;
        float blockH = lines.Count == 0 ? 0f : (lines.Count - 1) * lineH + size * LineHeightPerPixel;
        float top = row switch
        {
            0 => y,
            1 => y + (h - blockH) * 0.5f,
            _ => y + h - blockH,
        };
        for (int i = 0; i < lines.Count; i++)
        {
            float lw = measure(lines[i], size);
            float lx = col switch
            {
                0 => x,
                1 => x + (w - lw) * 0.5f,
                _ => x + w - lw,
            };
            placed.Add(new Line(lines[i], new Vector2(lx, top + i * lineH), lw));
        }
    }
}
