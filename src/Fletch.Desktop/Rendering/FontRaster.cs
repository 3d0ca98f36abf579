using Raylib_cs;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// A font raster made in two halves: the glyphs and their atlas (with its mipmap levels) on the
/// CPU, which needs no GL and can run on another thread before the window exists, then the
/// atlas's upload as the font's texture on the GL thread. Software GL took about 100 ms to make
/// the mipmaps of the 3D texts' atlas on the GPU side; made here they are off the first frame.
/// </summary>
internal sealed unsafe class FontRaster
{
    /// <summary>Space around each glyph in the atlas, as raylib's own TTF loading leaves it.</summary>
    private const int Padding = 4;

    private readonly int _size;
    private readonly int _count;
    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;

    private FontRaster(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        _size = size;
        _count = count;
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
    }

    /// <summary>Rasterises <paramref name="codepoints"/> of a TTF at <paramref name="pixels"/>; null when the font cannot be read.</summary>
    public static FontRaster? Build(byte[] ttf, int pixels, int[] codepoints, bool mipmaps)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, ttf.Length, pixels, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, pixels, Padding, 0);
        // Each glyph keeps its own image cut from the atlas, as raylib's loader leaves it.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        if (mipmaps) Raylib.ImageMipmaps(&atlas);
        return new FontRaster(pixels, codepoints.Length, glyphs, recs, atlas);
    }

    /// <summary>The font, its atlas uploaded as a texture (on the GL thread, once the window is open). Call once.</summary>
    public Font Upload()
    {
        if (_glyphs == null) throw new InvalidOperationException("this raster was uploaded already");
        var font = new Font
        {
            BaseSize = _size,
            GlyphCount = _count,
            GlyphPadding = Padding,
            Texture = Raylib.LoadTextureFromImage(_atlas),
            Recs = _recs,
            Glyphs = _glyphs,
        };
        Raylib.UnloadImage(_atlas);
        _glyphs = null;
        _recs = null;
        _atlas = default;
        return font;
    }
}
