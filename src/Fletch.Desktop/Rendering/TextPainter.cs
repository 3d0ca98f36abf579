using System.Numerics;
using Fletch.Engine;
using Raylib_cs;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// UI texts with the game's TTF. On the screen the font is rasterised at the exact pixel size
/// drawn (times the HiDPI scale), so glyphs map one to one onto pixels; in a canvas plane in 3D
/// a 64 px raster is scaled down with a bilinear filter. An outline is the text drawn around
/// itself in the outline colour first. Layouts are measured with one 64 px raster (sizes scale
/// linearly) and cached by text, size and box.
/// </summary>
internal sealed class TextPainter(FontCache fonts)
{
    private const float WorldRasterPx = 64f;
    private const int CacheLimit = 512;

    private readonly record struct Key(string Text, float FontSize, bool BestFit, float Min, float Max, float W, float H, bool Wrap, float LineSpacing, TextAnchor Anchor);

    private readonly Dictionary<Key, (float size, List<string> lines)> _cache = new();

    public void Draw(in UiDrawItem item, float x, float y, float w, float h, bool onScreen, float pixelScale)
    {
        if (string.IsNullOrEmpty(item.Text)) return;
        var key = new Key(item.Text, item.FontSize, item.BestFit, item.MinSize, item.MaxSize, MathF.Round(w), MathF.Round(h), item.Wrap, item.LineSpacing, item.Alignment);
        if (!_cache.TryGetValue(key, out var layout))
        {
            if (_cache.Count >= CacheLimit) _cache.Clear();
            float size = item.BestFit
                ? TextLayout.FitSize(item.Text, item.MinSize, item.MaxSize, w, h, item.Wrap, LineSpacing(item), Measure)
                : item.FontSize;
            layout = (size, TextLayout.Wrap(item.Text, size, w, item.Wrap, Measure));
            _cache[key] = layout;
        }
        float px = layout.size;
        if (px < 1f) return;
        var font = fonts.Get(onScreen ? px * pixelScale : WorldRasterPx);
        var lines = TextLayout.Place(layout.lines, px, LineSpacing(item), item.Alignment, x, y, w, h, Measure);
        var col = RlColor.From(item.Color);
        float ow = item.OutlineWidth;
        bool outline = ow > 0f && item.OutlineColor.A > 0f;
        var oc = RlColor.From(item.OutlineColor);
        foreach (var line in lines)
        {
            if (line.Text.Length == 0) continue;
            var pos = onScreen ? new Vector2(MathF.Round(line.Position.X * pixelScale) / pixelScale, MathF.Round(line.Position.Y * pixelScale) / pixelScale) : line.Position;
            if (outline)
            {
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4f;
                    Raylib.DrawTextEx(font, line.Text, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * ow, px, 0f, oc);
                }
            }
            Raylib.DrawTextEx(font, line.Text, pos, px, 0f, col);
        }
    }

    private static float LineSpacing(in UiDrawItem item) => item.LineSpacing > 0f ? item.LineSpacing : 1f;

    private float Measure(string s, float size) => s.Length == 0 ? 0f : Raylib.MeasureTextEx(fonts.Get(WorldRasterPx), s, size, 0f).X;
}
