using System.Numerics;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// Lays out a UI text in its rectangle: explicit line breaks, word wrapping to the width,
/// best fit (the largest whole size from the maximum down to the minimum at which the wrapped
/// text fits), and the nine alignments. Lines are ranges of the text, never copies of it, and
/// every result goes into a list the caller keeps, so laying out allocates nothing. Pure maths
/// over a measuring function, so it is tested without a window.
/// </summary>
public static class TextLayout
{
    /// <summary>Line height per pixel of font size (the font's ascent plus descent, with a little air).</summary>
    public const float LineHeightPerPixel = 1.17f;

    /// <summary>The width of <paramref name="text"/> drawn at <paramref name="size"/>.</summary>
    public delegate float Measure(ReadOnlySpan<char> text, float size);

    /// <summary>A line of a text: its characters <c>[Start, Start + Length)</c>.</summary>
    public readonly record struct Span(int Start, int Length)
    {
        public ReadOnlySpan<char> Of(string text) => text.AsSpan(Start, Length);
    }

    /// <summary>A line placed in its box: top-left <paramref name="Position"/> (y down) and drawn width.</summary>
    public readonly record struct Line(Span Text, Vector2 Position, float Width);

    /// <summary>
    /// Splits <paramref name="text"/> into <paramref name="lines"/> (cleared first) at its line breaks
    /// ("\n" or "\r\n") and, when wrapping, at spaces so that no line is wider than
    /// <paramref name="maxWidth"/> unless it is a single word. The space a line breaks at is dropped.
    /// </summary>
    public static void Wrap(string text, float size, float maxWidth, bool wrap, Measure measure, List<Span> lines)
    {
        lines.Clear();
        int start = 0;
        while (true)
        {
            int nl = text.IndexOf('\n', start);
            int end = nl < 0 ? text.Length : nl;
            int paraEnd = nl >= 0 && end > start && text[end - 1] == '\r' ? end - 1 : end;
            WrapParagraph(text, start, paraEnd, size, maxWidth, wrap, measure, lines);
            if (nl < 0) return;
            start = nl + 1;
        }
    }

    private static void WrapParagraph(string text, int start, int end, float size, float maxWidth, bool wrap, Measure measure, List<Span> lines)
    {
        if (!wrap || maxWidth <= 0f || measure(text.AsSpan(start, end - start), size) <= maxWidth)
        {
            lines.Add(new Span(start, end - start));
            return;
        }
        // The current line is [lineStart, lineEnd); words are separated by single spaces, so the
        // current line with the next word is the text from the line's start to the word's end.
        int lineStart = start, lineEnd = start;
        int word = start;
        while (true)
        {
            int space = text.IndexOf(' ', word, end - word);
            int wordEnd = space < 0 ? end : space;
            if (lineEnd > lineStart && measure(text.AsSpan(lineStart, wordEnd - lineStart), size) > maxWidth)
            {
                lines.Add(new Span(lineStart, lineEnd - lineStart));
                lineStart = word;
            }
            else if (lineEnd == lineStart) lineStart = word;
            lineEnd = wordEnd;
            if (space < 0) break;
            word = wordEnd + 1;
        }
        lines.Add(new Span(lineStart, lineEnd - lineStart));
    }

    /// <summary>
    /// The size a best-fit text is drawn at: the largest whole size in [min, max] whose lines fit the
    /// box. <paramref name="scratch"/> holds the trial layouts.
    /// </summary>
    public static float FitSize(string text, float min, float max, float width, float height, bool wrap, float lineSpacing, Measure measure, List<Span> scratch)
    {
        min = MathF.Max(1f, MathF.Min(min, max));
        max = MathF.Max(min, max);
        int lo = (int)MathF.Ceiling(min), hi = (int)MathF.Floor(max);
        if (hi < lo) return min;
        bool Fits(int px)
        {
            Wrap(text, px, width, wrap, measure, scratch);
            if (scratch.Count * px * LineHeightPerPixel * lineSpacing > height + 0.5f) return false;
            foreach (var l in scratch)
                if (measure(l.Of(text), px) > width + 0.5f) return false;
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
    /// Where each line goes, into <paramref name="placed"/> (cleared first): <paramref name="x"/>,
    /// <paramref name="y"/> is the top-left of the box (y down); the anchor picks the column (left,
    /// centre, right) and the row (upper, middle, lower).
    /// </summary>
    public static void Place(string text, List<Span> lines, float size, float lineSpacing, Fletch.Engine.TextAnchor anchor,
        float x, float y, float w, float h, Measure measure, List<Line> placed)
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
            float lw = measure(lines[i].Of(text), size);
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
