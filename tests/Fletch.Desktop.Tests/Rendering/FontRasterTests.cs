/*
 * Builds a font raster on a worker thread before any window exists, uploads it once there is one,
 * and holds it against the font raylib makes from the same bytes, size and codepoints. Metrics,
 * atlas rectangles and image sizes are compared, not the glyph pixels.
 */
using Fletch.Desktop.Rendering;
using Fletch.Desktop.Tests.Support;
using Raylib_cs;

namespace Fletch.Desktop.Tests.Rendering;

public sealed unsafe class FontRasterTests
{
    [WindowFact]
    public void A_raster_made_before_the_window_matches_raylibs_own_and_carries_its_mipmaps()
    {
        var ttf = FontCache.EmbeddedTtf()!;
        int[] codepoints = FontCache.Codepoints;
        // Made on another thread with no window and no GL context, as a start-up makes it.
        var ahead = Task.Run(() => FontRaster.Build(ttf, FontCache.WorldPixels, codepoints, mipmaps: true)).Result!;

        // The upload creates a texture, which needs the GL context this window brings.
        using var window = new InProcessWindow(64, 64);
        var font = ahead.Upload();
        var own = Raylib.LoadFontFromMemory(".ttf", ttf, FontCache.WorldPixels, codepoints, codepoints.Length);
        try
        {
            Assert.Equal((own.BaseSize, own.GlyphCount, own.GlyphPadding), (font.BaseSize, font.GlyphCount, font.GlyphPadding));
            Assert.Equal((own.Texture.Width, own.Texture.Height), (font.Texture.Width, font.Texture.Height));
            // Recs and Glyphs are raw pointers without bounds checks; the equal glyph counts
            // asserted above keep the index valid for both fonts.
            for (int i = 0; i < own.GlyphCount; i++)
            {
                Assert.Equal(own.Recs[i], font.Recs[i]);
                var (a, b) = (own.Glyphs[i], font.Glyphs[i]);
                Assert.Equal((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX), (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX));
                Assert.Equal((a.Image.Width, a.Image.Height), (b.Image.Width, b.Image.Height));
            }
            // Every level down to one pixel, for the trilinear filter of texts in 3D.
            int levels = 1 + (int)Math.Floor(Math.Log2(Math.Max(font.Texture.Width, font.Texture.Height)));
            // A longest side of 512, for example, gives 1 + 9 = 10 levels.
            Assert.Equal(levels, font.Texture.Mipmaps);
            // A raster can be uploaded only once.
            Assert.Throws<InvalidOperationException>(() => ahead.Upload());
        }
        finally
        {
            // Unloaded here, while the window and its GL context are still open.
            Raylib.UnloadFont(own);
            Raylib.UnloadFont(font);
        }
    }
}
