using System.Reflection;
using Fletch.Engine;
using Raylib_cs;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// The game's TTF (DejaVu Sans Bold, shipped in content/fonts with its licence and embedded in
/// the executable) rasterised at exactly the pixel sizes drawn, so text stays crisp at any
/// window size. Sizes are rounded to whole pixels and kept in a small cache that is dropped when
/// it grows past its budget (after a run of resizes). If the font cannot be read, raylib's
/// default font stands in, with one log line.
/// </summary>
internal sealed unsafe class FontCache : IDisposable
{
    public const string ResourceName = "Fletch.Desktop.DejaVuSans-Bold.ttf";
    private const int Budget = 24;

    // ASCII plus the few symbols the game's texts use.
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly byte[]? _ttf;
    private readonly Dictionary<int, Font> _fonts = new();
    private bool _warned;

    public FontCache()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(ResourceName);
        if (stream is null)
        {
            Log.Warning("font: the embedded TTF is missing; using raylib's default font.");
            _warned = true;
            return;
        }
        _ttf = new byte[stream.Length];
        stream.ReadExactly(_ttf);
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        list.AddRange([0x00D7 /* × */, 0x00B0 /* ° */, 0x2022 /* • */, 0x2026 /* … */, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605 /* ★ */, 0x2764 /* ❤ */]);
        return list.ToArray();
    }

    /// <summary>The font rasterised at <paramref name="pixelSize"/> pixels (rounded), or raylib's default.</summary>
    public Font Get(float pixelSize)
    {
        int px = Math.Clamp((int)MathF.Round(pixelSize), 4, 512);
        if (_fonts.TryGetValue(px, out var f)) return f;
        if (_ttf is null) return Raylib.GetFontDefault();
        if (_fonts.Count >= Budget) Clear();
        f = Raylib.LoadFontFromMemory(".ttf", _ttf, px, Codepoints, Codepoints.Length);
        if (!Raylib.IsFontValid(f) || f.GlyphCount == 0)
        {
            if (!_warned) Log.Warning("font: the TTF could not be rasterised; using raylib's default font.");
            _warned = true;
            return Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        _fonts[px] = f;
        return f;
    }

    public void Clear()
    {
        foreach (var f in _fonts.Values) Raylib.UnloadFont(f);
        _fonts.Clear();
    }

    public void Dispose() => Clear();
}
