using Raylib_cs;

namespace Fletch.Desktop.Tests.Support;

/// <summary>A screenshot read back as RGBA pixels (raylib's image loader needs no window).</summary>
internal sealed unsafe class PngImage
{
    private readonly uint[] _rgba;

    private PngImage(int w, int h, uint[] rgba)
    {
        Width = w;
        Height = h;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public static PngImage Load(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var img = Raylib.LoadImage(path);
        Assert.True(img.Width > 0, $"could not read {path}");
        try
        {
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var px = new uint[img.Width * img.Height];
            new ReadOnlySpan<uint>(img.Data, px.Length).CopyTo(px);
            return new PngImage(img.Width, img.Height, px);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>The pixel at x, y (y down, as in the file).</summary>
    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            uint v = _rgba[y * Width + x];
            return ((byte)v, (byte)(v >> 8), (byte)(v >> 16));
        }
    }

    /// <summary>
    /// How many clearly different colours cover a visible part of the image: colours are grouped
    /// by their top 3 bits per channel, and a group counts when it holds at least
    /// <paramref name="minShare"/> of the pixels (anti-aliased text edges do not count).
    /// </summary>
    public int ColourGroups(float minShare = 0.002f)
    {
        var counts = new Dictionary<uint, int>();
        foreach (var v in _rgba)
        {
            uint key = ((v >> 5) & 0x7) | ((v >> 10) & 0x38) | ((v >> 15) & 0x1C0);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        int min = (int)(_rgba.Length * minShare);
        return counts.Values.Count(c => c >= min);
    }

    /// <summary>Pixels in the image that match a predicate, with their mean x.</summary>
    public (int Count, float MeanX, float MeanY) Where(Func<byte, byte, byte, bool> match)
    {
        long count = 0, sx = 0, sy = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var (r, g, b) = this[x, y];
                if (!match(r, g, b)) continue;
                count++;
                sx += x;
                sy += y;
            }
        return count == 0 ? (0, float.NaN, float.NaN) : ((int)count, sx / (float)count, sy / (float)count);
    }
}
