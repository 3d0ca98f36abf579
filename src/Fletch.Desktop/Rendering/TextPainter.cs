using System.Numerics;
using Fletch.Engine;
using Raylib_cs;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// UI texts with the game's TTF. On the screen the font is rasterised at the exact pixel size
/// drawn (times the HiDPI scale) once the size holds still, so glyphs map one to one onto pixels;
/// in a canvas plane in 3D one mipmapped raster is filtered down. An outline is the text drawn around
/// itself in the outline colour first. Layouts are measured with the 3D raster (sizes scale
/// linearly) and cached by text, size and box; the cache's entries are made up front and reused,
/// so a text that changes every frame (a counter, a timer) costs a layout but no allocation.
/// </summary>
internal sealed class TextPainter
{
    public const int CacheLimit = 512;

    private readonly record struct Key(string Text, float FontSize, bool BestFit, float Min, float Max, float W, float H, bool Wrap, float LineSpacing, TextAnchor Anchor);

    private sealed class Layout
    {
        public float Size;
        public readonly List<TextLayout.Span> Lines = new(4);
    }

    private readonly FontCache _fonts;
    private readonly TextLayout.Measure _measure;
    private readonly Dictionary<Key, Layout> _cache = new(CacheLimit);
    private readonly Stack<Layout> _free = new(CacheLimit);
    private readonly List<TextLayout.Span> _scratch = new(8);
    private readonly List<TextLayout.Line> _placed = new(8);

    public TextPainter(FontCache fonts)
    {
        _fonts = fonts;
        _measure = Measure;
        for (int i = 0; i < CacheLimit; i++) _free.Push(new Layout());
    }

    /// <summary>Layouts computed so far (each a cache miss), for tests.</summary>
    internal int LayoutsComputed { get; private set; }

    /// <summary>Forgets every cached layout (tests: the next draw lays every text out afresh).</summary>
    internal void ClearCache()
    {
        foreach (var layout in _cache.Values) _free.Push(layout);
        _cache.Clear();
    }

    public void Draw(in UiDrawItem item, float x, float y, float w, float h, bool onScreen, float pixelScale)
    {
        string? text = item.Text;
        if (string.IsNullOrEmpty(text)) return;
        // Lines of a text that neither wraps nor fits its box do not depend on its size or box, so
        // a label whose size follows the camera keeps one cache entry.
        bool sized = item.BestFit || item.Wrap;
        var key = sized
            ? new Key(text, item.FontSize, item.BestFit, item.MinSize, item.MaxSize, MathF.Round(w), MathF.Round(h), item.Wrap, item.LineSpacing, item.Alignment)
            : new Key(text, 0f, false, 0f, 0f, 0f, 0f, false, 0f, default);
        if (!_cache.TryGetValue(key, out var layout))
        {
            if (_free.Count == 0) ClearCache();
            layout = _free.Pop();
            layout.Size = item.BestFit
                ? TextLayout.FitSize(text, item.MinSize, item.MaxSize, w, h, item.Wrap, LineSpacing(item), _measure, _scratch)
                : item.FontSize;
            TextLayout.Wrap(text, layout.Size, w, item.Wrap, _measure, layout.Lines);
            _cache[key] = layout;
            LayoutsComputed++;
        }
        float px = item.BestFit ? layout.Size : item.FontSize;
        if (px < 1f) return;
        var font = onScreen ? _fonts.Get(px * pixelScale) : _fonts.World;
        TextLayout.Place(text, layout.Lines, px, LineSpacing(item), item.Alignment, x, y, w, h, _measure, _placed);
        var col = RlColor.From(item.Color);
        float ow = item.OutlineWidth;
        bool outline = ow > 0f && item.OutlineColor.A > 0f;
        var oc = RlColor.From(item.OutlineColor);
        foreach (var line in _placed)
        {
            if (line.Text.Length == 0) continue;
            var chars = line.Text.Of(text);
            var pos = onScreen ? new Vector2(MathF.Round(line.Position.X * pixelScale) / pixelScale, MathF.Round(line.Position.Y * pixelScale) / pixelScale) : line.Position;
            if (outline)
            {
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4f;
                    GlyphText.Draw(font, chars, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * ow, px, oc);
                }
            }
            GlyphText.Draw(font, chars, pos, px, col);
        }
    }

    private static float LineSpacing(in UiDrawItem item) => item.LineSpacing > 0f ? item.LineSpacing : 1f;

    private float Measure(ReadOnlySpan<char> s, float size) => s.Length == 0 ? 0f : GlyphText.Measure(_fonts.World, s, size);
}
