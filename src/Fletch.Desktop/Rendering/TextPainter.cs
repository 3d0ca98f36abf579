using System.Numerics;
using Fletch.Engine;
using Raylib_cs;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// UI texts with the game's TTF. On the screen the font is rasterised at the exact pixel size
/// drawn (times the HiDPI scale) once the size holds still, so glyphs map one to one onto pixels;
/// in a canvas plane in 3D one mipmapped raster is filtered down. An outline is the text drawn around
/// itself in the outline colour first. Layouts are measured with the 3D raster (sizes scale
/// linearly) and cached by text, size and box.
/// </summary>
internal sealed class TextPainter
{
    private const int CacheLimit = 512;

    private readonly record struct Key(string Text, float FontSize, bool BestFit, float Min, float Max, float W, float H, bool Wrap, float LineSpacing, TextAnchor Anchor);

    private readonly FontCache _fonts;
    private readonly Func<string, float, float> _measure;
    private readonly Dictionary<Key, (float size, List<string> lines)> _cache = new();
    private readonly List<TextLayout.Line> _placed = new();

    public TextPainter(FontCache fonts)
    {
        _fonts = fonts;
        _measure = Measure;
    }

    public void Draw(in UiDrawItem item, float x, float y, float w, float h, bool onScreen, float pixelScale)
    {
        if (string.IsNullOrEmpty(item.Text)) return;
        // Lines of a text that neither wraps nor fits its box do not depend on its size or box, so
        // a label whose size follows the camera keeps one cache entry.
        bool sized = item.BestFit || item.Wrap;
        var key = sized
            ? new Key(item.Text, item.FontSize, item.BestFit, item.MinSize, item.MaxSize, MathF.Round(w), MathF.Round(h), item.Wrap, item.LineSpacing, item.Alignment)
            : new Key(item.Text, 0f, false, 0f, 0f, 0f, 0f, false, 0f, default);
        if (!_cache.TryGetValue(key, out var layout))
        {
            if (_cache.Count >= CacheLimit) _cache.Clear();
            float size = item.BestFit
                ? TextLayout.FitSize(item.Text, item.MinSize, item.MaxSize, w, h, item.Wrap, LineSpacing(item), _measure)
                : item.FontSize;
            layout = (size, TextLayout.Wrap(item.Text, size, w, item.Wrap, _measure));
            _cache[key] = layout;
        }
        float px = item.BestFit ? layout.size : item.FontSize;
        if (px < 1f) return;
        var font = onScreen ? _fonts.Get(px * pixelScale) : _fonts.World;
        TextLayout.Place(layout.lines, px, LineSpacing(item), item.Alignment, x, y, w, h, _measure, _placed);
        var col = RlColor.From(item.Color);
        float ow = item.OutlineWidth;
        bool outline = ow > 0f && item.OutlineColor.A > 0f;
        var oc = RlColor.From(item.OutlineColor);
        foreach (var line in _placed)
        {
            if (line.Text.Length == 0) continue;
            var pos = onScreen ? new Vector2(MathF.Round(line.Position.X * pixelScale) / pixelScale, MathF.Round(line.Position.Y * pixelScale) / pixelScale) : line.Position;
            if (outline)
            {
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4f;
                    GlyphText.Draw(font, line.Text, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * ow, px, oc);
                }
            }
            GlyphText.Draw(font, line.Text, pos, px, col);
        }
    }

    private static float LineSpacing(in UiDrawItem item) => item.LineSpacing > 0f ? item.LineSpacing : 1f;

    private float Measure(string s, float size) => s.Length == 0 ? 0f : GlyphText.Measure(_fonts.World, s, size);
}
