using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// raylib's <c>DrawTextEx</c> and <c>MeasureTextEx</c> (spacing 0), done glyph by glyph from C#:
/// the bindings turn every string into a fresh UTF-8 buffer per call, and a frame of outlined
/// labels made hundreds of them. Same advances as raylib's (its drawing and measuring differ a
/// little for glyphs without an advance, and so do these); no kerning, as in raylib. A glyph is
/// found without asking raylib (whose lookup scans the font's glyphs, twice per drawn glyph):
/// the game's rasters, like raylib's default font, hold the printable ASCII in order from the
/// space, so such a character's glyph sits at its code minus 32 (checked against the glyph's
/// codepoint; anything else goes to raylib's lookup). Each glyph is the textured quad raylib's
/// <c>DrawTextCodepoint</c> draws, with the same arithmetic.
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
            int i = Index(font, rune.Value);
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
            int i = Index(font, cp);
            if (cp != ' ' && cp != '\t' && cp != '\n')
                DrawGlyph(font, i, new Vector2(position.X + x, position.Y), scale, color);
            int advance = font.Glyphs[i].AdvanceX;
            x += (advance == 0 ? font.Recs[i].Width : advance) * scale;
        }
    }

    /// <summary>The glyph of <paramref name="codepoint"/> in <paramref name="font"/>, as raylib's <c>GetGlyphIndex</c> finds it.</summary>
    internal static int Index(Font font, int codepoint)
    {
        int i = codepoint - 32;
        if ((uint)i < (uint)font.GlyphCount && font.Glyphs[i].Value == codepoint) return i;
        return Raylib.GetGlyphIndex(font, codepoint);
    }

    private static void DrawGlyph(Font font, int i, Vector2 position, float scale, Color color)
    {
        var rec = font.Recs[i];
        var g = font.Glyphs[i];
        float pad = font.GlyphPadding;
        var dst = new Rectangle(
            position.X + g.OffsetX * scale - pad * scale,
            position.Y + g.OffsetY * scale - pad * scale,
            (rec.Width + 2.0f * pad) * scale,
            (rec.Height + 2.0f * pad) * scale);
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2.0f * pad, rec.Height + 2.0f * pad);
        Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, color);
    }
}
