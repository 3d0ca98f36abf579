using System.Numerics;
using Fletch.Desktop.Rendering;
using Fletch.Engine;

namespace Fletch.Desktop.Tests.Rendering;

public class SkyAndFogTests
{
    [Theory]
    [InlineData(0f, 480f)]     // level: the horizon crosses the middle of a 960-unit screen
    [InlineData(20f, 480f - 831.38f * 0.36397f)] // pitched down 20°: focal length (480 / tan 30°) × tan 20° higher
    [InlineData(-15f, 480f + 831.38f * 0.26795f)] // pitched up 15°: lower
    public void The_horizon_is_where_the_level_line_of_sight_meets_the_screen(float pitch, float expectedY)
    {
        var cam = new GlCamera(new Vector3(3f, 7f, -2f), EulerMath.FromEuler(new Vector3(pitch, 35f, 0f)));
        float? y = SkyPainter.HorizonY(cam, 540f, 960f);
        Assert.NotNull(y);
        Assert.Equal(expectedY, y!.Value, 0.5f);
    }

    [Fact]
    public void Looking_straight_down_there_is_no_horizon()
        => Assert.Null(SkyPainter.HorizonY(new GlCamera(Vector3.Zero, EulerMath.FromEuler(new Vector3(90f, 0f, 0f))), 540f, 960f));

    public static TheoryData<bool, string, float, float, float?> FogCases => new()
    {
        { true, "#BFE3FF", 45f, 140f, 140f },  // fog of the sky's colour: nothing past its end shows
        { true, "#FFFFFF", 45f, 140f, null },  // white fog against a blue sky: far objects show as white shapes
        { false, "#BFE3FF", 45f, 140f, null }, // no fog
        { true, "#BFE3FF", 45f, 900f, null },  // fog ends past the far plane
        { true, "#BFE3FF", 150f, 140f, null }, // a broken range culls nothing
    };

    [Theory]
    [MemberData(nameof(FogCases))]
    public void Only_fog_of_the_sky_colour_hides_what_lies_past_its_end(bool fog, string fogColor, float start, float end, float? expected)
    {
        var lighting = new LightingInfo { Fog = fog, FogColor = Color.FromHex(fogColor), FogStart = start, FogEnd = end };
        Assert.Equal(expected, RenderContext.FogCullDistance(lighting, Color.FromHex("#BFE3FF"), 600f));
    }
}
