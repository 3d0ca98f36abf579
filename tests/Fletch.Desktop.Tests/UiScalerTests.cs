/*
 * Checks that a 1080 by 1920 reference area with y up is scaled uniformly into a window with y
 * down, centred, and mapped back without loss beyond rounding.
 */
using System.Numerics;
using Fletch.Desktop.Rendering;

namespace Fletch.Desktop.Tests;

public class UiScalerTests
{
    [Theory]
    [InlineData(540, 960, 0.5f, 0f, 0f)]
    [InlineData(720, 960, 0.5f, 90f, 0f)]
    [InlineData(1080, 1920, 1f, 0f, 0f)]
    [InlineData(600, 800, 0.41666666f, 75f, 0f)]
    [InlineData(540, 1200, 0.5f, 0f, 120f)]
    public void The_reference_area_is_fitted_and_centred(float w, float h, float scale, float ox, float oy)
    {
        // The smaller ratio wins: for 600 by 800, 800 / 1920 = 0.4167 beats 600 / 1080 = 0.5556,
        // so the area is 450 wide and leaves 75 on each side.
        var ui = new UiScaler(w, h);
        Assert.Equal(scale, ui.Scale, 4);
        Assert.Equal(ox, ui.Offset.X, 3);
        Assert.Equal(oy, ui.Offset.Y, 3);
        Assert.Equal(new Vector2(w / 2, h / 2), ui.PointToScreen(new Vector2(540, 960)));
        foreach (var p in new[] { new Vector2(0, 0), new Vector2(1080, 1920), new Vector2(123.5f, 1700) })
        {
            var back = ui.ScreenToReference(ui.PointToScreen(p));
            Assert.True(Vector2.Distance(p, back) < 1e-3f, $"{p} came back as {back}");
        }
        // A bar at the bottom-left of the reference space sits at the bottom-left of the area, y down.
        var (x, y, rw, rh) = ui.ToScreen(0, 0, 100, 50);
        Assert.Equal(ox, x, 3);
        // The expected y is the bar's top edge: for 540 by 1200 that is 120 + 960 - 25 = 1055.
        Assert.Equal(oy + 1920 * scale - 50 * scale, y, 3);
        Assert.Equal(100 * scale, rw, 4);
        Assert.Equal(50 * scale, rh, 4);
    }
}
