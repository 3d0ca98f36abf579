using Fletch.Desktop.Rendering;

namespace Fletch.Desktop.Tests.Rendering;

public class RasterSizePolicyTests
{
    /// <summary>Runs frames of requests through a policy the way the font cache does, keeping what got rasterised.</summary>
    private sealed class Cache
    {
        public readonly RasterSizePolicy Policy = new();
        public readonly HashSet<int> Rasters = new();

        public int Draw(float px)
        {
            int chosen = Policy.Choose(px, Rasters.Contains);
            Rasters.Add(chosen);
            return chosen;
        }

        public void Frame() => Policy.BeginFrame();
    }

    [Fact]
    public void A_steady_size_gets_its_exact_raster_after_a_few_frames_and_keeps_it()
    {
        var c = new Cache();
        var chosen = new List<int>();
        for (int f = 0; f < RasterSizePolicy.StableFrames + 3; f++)
        {
            c.Frame();
            chosen.Add(c.Draw(37.2f));
        }
        // 37 is not a rung: the first frames draw with the rung above, then with exactly 37.
        Assert.All(chosen.Take(RasterSizePolicy.StableFrames - 1), px => Assert.Equal(RasterSizePolicy.Rung(37), px));
        Assert.All(chosen.Skip(RasterSizePolicy.StableFrames - 1), px => Assert.Equal(37, px));
        Assert.True(RasterSizePolicy.Rung(37) > 37);
    }

    [Fact]
    public void A_popup_scaling_in_uses_only_ladder_rasters()
    {
        var c = new Cache();
        for (int f = 0; f <= 20; f++)
        {
            c.Frame();
            int chosen = c.Draw(4f + 90f * f / 20f);
            Assert.True(RasterSizePolicy.IsRung(chosen), $"frame {f}: {chosen} px is no rung");
        }
        Assert.True(c.Rasters.Count <= 16, $"{c.Rasters.Count} rasters: {string.Join(",", c.Rasters.Order())}");
    }

    [Fact]
    public void A_label_the_camera_flies_at_never_gets_a_huge_raster()
    {
        // The label's size goes as 1 / distance: slow while far (steady enough for exact rasters of
        // small sizes), then growing to 500 px in the last frames.
        var c = new Cache();
        for (int f = 0; f < 300; f++)
        {
            c.Frame();
            c.Draw(500f / (1f + (299 - f) / 10f));
        }
        Assert.True(c.Rasters.Max() <= RasterSizePolicy.TopRung, string.Join(",", c.Rasters.Order()));
        Assert.True(c.Rasters.Count <= 48, $"{c.Rasters.Count} rasters");
    }

    [Theory]
    [InlineData(3f, 8)]
    [InlineData(8f, 8)]
    [InlineData(11.4f, 11)]
    [InlineData(12.6f, 14)]
    [InlineData(100f, 114)]
    [InlineData(128f, 128)]
    [InlineData(300f, 128)]
    [InlineData(float.NaN, 8)]
    public void Rungs_are_at_or_just_above_the_size_up_to_the_top(float px, int rung)
    {
        int r = RasterSizePolicy.Rung(RasterSizePolicy.Clamp(px));
        Assert.Equal(rung, r);
        if (px is >= 8f and <= 128f) Assert.True(r < px * 1.2f, $"{r} is more than a step above {px}");
    }

    [Fact]
    public void At_most_one_new_exact_raster_is_made_per_frame()
    {
        // Three steady texts that all become stable in the same frame get their rasters one frame apart.
        var c = new Cache();
        var firstExact = new Dictionary<int, int>();
        for (int f = 0; f < RasterSizePolicy.StableFrames + 5; f++)
        {
            c.Frame();
            foreach (int px in new[] { 31, 37, 43 })
                if (c.Draw(px) == px) firstExact.TryAdd(px, f);
        }
        Assert.Equal(3, firstExact.Count);
        Assert.Equal(3, firstExact.Values.Distinct().Count());
    }
}
