namespace Fletch.Desktop.Rendering;

/// <summary>
/// Which raster of the font a text drawn at a pixel size uses. A text that keeps its size (a HUD
/// label, a button) gets a raster of exactly that size after a few frames, so its glyphs land one
/// to one on pixels. A text whose size changes from frame to frame (a distance label over a
/// stickman the camera flies toward, a popup that scales in) would rasterise the font anew every
/// frame (one to a hundred milliseconds each, growing with the size); it uses the next size up on
/// a fixed ladder (steps of 2^¼), scaled down at most 16 % with a bilinear filter, so a tween
/// costs at most one raster per rung. Above the top rung (128 px) a changing text is the top rung
/// scaled up: a label that swells as the camera flies at it stays smooth, if a little soft, and
/// never waits for a 90 ms raster of 500 px. At most one exact raster is made per frame; the
/// others wait a frame on their rung.
/// </summary>
internal sealed class RasterSizePolicy
{
    /// <summary>Frames in a row a size must be drawn at before it gets its own raster.</summary>
    public const int StableFrames = 8;

    public const int MinPixels = 4;
    public const int MaxPixels = 512;
    public const int TopRung = 128;
    private const int ExactPerFrame = 1;
    private const int ForgetAfterFrames = 120;

    private static readonly int[] Ladder = BuildLadder();

    private readonly Dictionary<int, (int lastFrame, int streak)> _seen = new();
    private int _frame;
    private int _exactThisFrame;

    /// <summary>Call once per drawn frame, before the texts.</summary>
    public void BeginFrame()
    {
        _frame++;
        _exactThisFrame = 0;
        if (_frame % ForgetAfterFrames != 0) return;
        foreach (var (px, s) in _seen)
            if (_frame - s.lastFrame > ForgetAfterFrames) _seen.Remove(px); // allowed while enumerating
    }

    /// <summary>
    /// The raster size to draw <paramref name="pixelSize"/> with: the exact (rounded) size when it
    /// is rasterised already (<paramref name="isRasterised"/>) or has been steady long enough, else
    /// the ladder rung at or above it.
    /// </summary>
    public int Choose(float pixelSize, Func<int, bool> isRasterised)
    {
        int px = Clamp(pixelSize);
        int streak = Note(px);
        if (isRasterised(px)) return px;
        if (streak >= StableFrames && px >= 8 && _exactThisFrame < ExactPerFrame)
        {
            _exactThisFrame++;
            return px;
        }
        return Rung(px);
    }

    /// <summary>The smallest ladder size at or above <paramref name="px"/>.</summary>
    public static int Rung(int px)
    {
        foreach (int r in Ladder)
            if (r >= px) return r;
        return TopRung;
    }

    public static bool IsRung(int px) => Array.IndexOf(Ladder, px) >= 0;

    internal static int Clamp(float pixelSize) =>
        float.IsFinite(pixelSize) ? Math.Clamp((int)MathF.Round(pixelSize), MinPixels, MaxPixels) : MinPixels;

    private int Note(int px)
    {
        int streak = 1;
        if (_seen.TryGetValue(px, out var s))
            streak = s.lastFrame == _frame ? s.streak : s.lastFrame == _frame - 1 ? s.streak + 1 : 1;
        _seen[px] = (_frame, streak);
        return streak;
    }

    private static int[] BuildLadder()
    {
        var list = new List<int>();
        // Below 8 px text is unreadable anyway: the 8 px rung scaled down. Up to 12 every pixel is
        // its own rung (a step of 2^¼ would round to the same size).
        for (int px = 8; px < 12; px++) list.Add(px);
        for (int k = 0; ; k++)
        {
            int px = (int)MathF.Round(12f * MathF.Pow(2f, k / 4f));
            if (px >= TopRung) break;
            if (px > list[^1]) list.Add(px);
        }
        list.Add(TopRung);
        return list.ToArray();
    }
}
