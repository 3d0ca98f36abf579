using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// raylib's <c>DrawTextEx</c> and <c>MeasureTextEx</c> (spacing 0), done glyph by glyph from C#:
/// the bindings turn every string into a fresh UTF-8 buffer per call, and a frame of outlined
/// labels made hundreds of them. Same advances as raylib's (its drawing and measuring differ a
/// little for glyphs without an advance, and so do these); no kerning, as in raylib.
/// </summary>
internal static unsafe class GlyphText
{
    public static float Measure(Font font, ReadOnlySpan<char> text, float size)
    {
        if (font.GlyphCount <= 0 || font.BaseSize <= 0) return 0f;
        float width = 0f, widest = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                widest = MathF.Max(widest, width);
                width = 0f;
                continue;
            }
            int i = Raylib.GetGlyphIndex(font, rune.Value);
            var g = font.Glyphs[i];
            width += g.AdvanceX > 0 ? g.AdvanceX : font.Recs[i].Width + g.OffsetX;
        }
        return MathF.Max(widest, width) * size / font.BaseSize;
    }

    /// <summary>One line of text with its top-left at <paramref name="position"/> (raylib's 2D space, y down).</summary>
    public static void Draw(Font font, ReadOnlySpan<char> text, Vector2 position, float size, Color color)
    {
        if (font.GlyphCount <= 0 || font.BaseSize <= 0) return;
        float scale = size / font.BaseSize;
        float x = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            int i = Raylib.GetGlyphIndex(font, cp);
            if (cp != ' ' && cp != '\t' && cp != '\n')
                Raylib.DrawTextCodepoint(font, cp, new Vector2(position.X + x, position.Y), size, color);
            int advance = font.Glyphs[i].AdvanceX;
            x += (advance == 0 ? font.Recs[i].Width : advance) * scale;
        }
    }
}
