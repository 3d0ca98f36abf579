/*
 * Compares the icon drawn by GameIcon with the PNG files stored in the repository, then checks a
 * few pixels of the drawing itself. The first test can also write those files, and it reads them
 * back afterwards, so writing and checking go through the same comparison. The second test looks
 * at shape and colour at two sizes without touching any file.
 */
using Fletch.Desktop.Platform;
using Fletch.Desktop.Tests.Support;

namespace Fletch.Desktop.Tests.Platform;

public class GameIconTests
{
    private static string IconFile(int size) => Repo.Path("packaging", "icons", $"fletch-{size}.png");

    /// <summary>FLETCH_WRITE_ICONS=1 saves the drawing as the PNGs the desktop entry ships.</summary>
    [Fact]
    public void The_shipped_pngs_are_the_drawing_at_each_size()
    {
        bool write = Environment.GetEnvironmentVariable("FLETCH_WRITE_ICONS") == "1";
        foreach (int size in GameIcon.Sizes)
        {
            if (write)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(IconFile(size))!);
                IconImages.SavePng(size, IconFile(size));
            }
            // Loaded after the optional write, so a write run checks what was saved as well.
            var png = PngImage.Load(IconFile(size));
            Assert.Equal((size, size), (png.Width, png.Height));
            byte[] drawn = GameIcon.Rgba(size);
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    // Four bytes per pixel, rows from the top: red, green, blue, then alpha at i +
                    // 3.
                    int i = (y * size + x) * 4;
                    if (drawn[i + 3] == 0) continue; // colour under full transparency is free
                    Assert.True(png[x, y] == (drawn[i], drawn[i + 1], drawn[i + 2]),
                        $"fletch-{size}.png differs from the drawing at {x},{y}: run the tests with FLETCH_WRITE_ICONS=1");
                }
        }
    }

    [Theory]
    [InlineData(32)]
    [InlineData(256)]
    public void The_icon_is_a_rounded_tile_with_the_arrow_across_it(int size)
    {
        byte[] px = GameIcon.Rgba(size);
        byte Alpha(int x, int y) => px[(y * size + x) * 4 + 3];
        (byte, byte, byte) At(float u, float v)
        {
            // Takes fractions of the side so that one point works at any size. At size 32, (0.2,
            // 0.25) is column 6, row 8, giving byte (8 * 32 + 6) * 4 = 1048. Both fractions must
            // stay below 1.
            int i = ((int)(v * size) * size + (int)(u * size)) * 4;
            return (px[i], px[i + 1], px[i + 2]);
        }
        Assert.Equal(0, Alpha(0, 0)); // rounded corners stay clear
        Assert.Equal(0, Alpha(size - 1, size - 1));
        Assert.Equal(255, Alpha(size / 2, size / 8));
        Assert.Equal(255, Alpha(size / 2, size / 2));
        // Sky top left and bottom right of the diagonal, the yellow shaft through the middle.
        var sky = At(0.2f, 0.25f);
        // The colour checks are loose bounds, blue clearly above red here, so small changes of
        // shade do not break them.
        Assert.True(sky.Item3 > sky.Item1 + 60, $"sky {sky}");
        var shaft = At(0.5f, 0.5f);
        Assert.True(shaft.Item1 > 200 && shaft.Item2 > 180 && shaft.Item3 < 160, $"shaft {shaft}");
        Assert.Throws<ArgumentOutOfRangeException>(() => GameIcon.Rgba(0));
    }
}
