using System.Reflection;
using Fletch.Engine;
using Raylib_cs;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// The game's TTF (DejaVu Sans Bold, shipped in content/fonts with its licence and embedded in
/// the executable) rasterised at the pixel sizes drawn, so text stays crisp at any window size:
/// <see cref="RasterSizePolicy"/> picks the exact size for steady texts and a ladder size for
/// texts that change size each frame. Rasters are kept up to a budget and the least recently
/// used one goes first. Texts in 3D use one large raster with mipmaps and a trilinear filter, so
/// a label lying on a floor tile far ahead stays smooth instead of shimmering (anisotropic
/// filtering looks better still, but software GL took about a second per frame with it). If the font cannot be read, raylib's default font stands in, with one log line.
/// </summary>
internal sealed unsafe class FontCache : IDisposable
{
    public const string ResourceName = "Fletch.Desktop.DejaVuSans-Bold.ttf";

    /// <summary>Pixel size of the raster texts in 3D (and layout measuring) use.</summary>
    public const int WorldPixels = 96;

    private const int Budget = 48; // every rung of the ladder (23) and the steady sizes of a busy screen

    // ASCII plus the few symbols the game's texts use.
    internal static readonly int[] Codepoints = BuildCodepoints();

    private readonly byte[]? _ttf;
    private readonly Dictionary<int, (Font font, int lastUsed)> _fonts = new();
    private readonly RasterSizePolicy _policy = new();
    private readonly Func<int, bool> _isRasterised;
    private Font? _world;
    private int _frame;
    private bool _warned;

    private Task<FontRaster?>? _worldAhead;

    public FontCache()
    {
        _isRasterised = px => _fonts.ContainsKey(px);
        _ttf = EmbeddedTtf();
        if (_ttf is not null) return;
        Log.Warning("font: the embedded TTF is missing; using raylib's default font.");
        _warned = true;
    }

    internal static byte[]? EmbeddedTtf()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(ResourceName);
        if (stream is null) return null;
        var ttf = new byte[stream.Length];
        stream.ReadExactly(ttf);
        return ttf;
    }

    /// <summary>
    /// Starts the CPU half of the 3D texts' raster (<see cref="FontRaster"/>) on another thread,
    /// before there is a window; hand it to <see cref="UseWorldRaster"/> once there is.
    /// </summary>
    public static Task<FontRaster?> StartWorldRaster() =>
        Task.Run(() => EmbeddedTtf() is { } ttf ? BuildWorld(ttf) : null);

    private static FontRaster? BuildWorld(byte[] ttf) => FontRaster.Build(ttf, WorldPixels, Codepoints, mipmaps: true);

    /// <summary>The 3D texts' raster comes from this build (started by <see cref="StartWorldRaster"/>) instead of one of its own.</summary>
    public void UseWorldRaster(Task<FontRaster?> ahead) => _worldAhead = ahead;

    /// <summary>Rasters made so far that are still kept (for tests and the profiler).</summary>
    public int RasterCount => _fonts.Count;

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        list.AddRange([0x00D7 /* × */, 0x00B0 /* ° */, 0x2022 /* • */, 0x2026 /* … */, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605 /* ★ */, 0x2764 /* ❤ */]);
        return list.ToArray();
    }

    /// <summary>Call once per drawn frame.</summary>
    public void BeginFrame()
    {
        _frame++;
        _policy.BeginFrame();
    }

    /// <summary>The font for text drawn at <paramref name="pixelSize"/> screen pixels, or raylib's default.</summary>
    public Font Get(float pixelSize)
    {
        if (_ttf is null) return Raylib.GetFontDefault();
        int px = _policy.Choose(pixelSize, _isRasterised);
        if (_fonts.TryGetValue(px, out var entry))
        {
            if (entry.lastUsed != _frame) _fonts[px] = (entry.font, _frame);
            return entry.font;
        }
        if (_fonts.Count >= Budget) EvictOldest();
        if (Rasterise(px) is not { } f) return Raylib.GetFontDefault();
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        _fonts[px] = (f, _frame);
        return f;
    }

    /// <summary>The mipmapped raster for texts in 3D (and for measuring: sizes scale linearly).</summary>
    public Font World
    {
        get
        {
            if (_world is { } w) return w;
            var raster = _ttf is null ? null : _worldAhead?.GetAwaiter().GetResult() ?? BuildWorld(_ttf);
            _worldAhead = null;
            if (raster is null)
            {
                if (!_warned) Log.Warning("font: the TTF could not be rasterised; using raylib's default font.");
                _warned = true;
                return Raylib.GetFontDefault();
            }
            var f = raster.Upload();
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
            _world = f;
            return f;
        }
    }

    private Font? Rasterise(int px)
    {
        var f = Raylib.LoadFontFromMemory(".ttf", _ttf!, px, Codepoints, Codepoints.Length);
        if (Raylib.IsFontValid(f) && f.GlyphCount > 0) return f;
        if (!_warned) Log.Warning("font: the TTF could not be rasterised; using raylib's default font.");
        _warned = true;
        return null;
    }

    private void EvictOldest()
    {
        int oldest = -1, at = int.MaxValue;
        foreach (var (px, e) in _fonts)
            if (e.lastUsed < at) { at = e.lastUsed; oldest = px; }
        if (oldest < 0 || at == _frame) return; // all in use this frame: go over budget for now
        Raylib.UnloadFont(_fonts[oldest].font);
        _fonts.Remove(oldest);
    }

    public void Clear()
    {
        foreach (var (f, _) in _fonts.Values) Raylib.UnloadFont(f);
        _fonts.Clear();
        if (_world is { } w) Raylib.UnloadFont(w);
        _world = null;
    }

    public void Dispose() => Clear();
}
