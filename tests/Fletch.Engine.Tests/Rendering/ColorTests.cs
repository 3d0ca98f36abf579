/*
 * Checks Color's hex parsing and printing, and where its values are clamped. Hex digits map to
 * channels from 0 to 1, and ToHex brings a channel back into the range of a byte.
 */
namespace Fletch.Engine.Tests.Rendering;

public class ColorTests
{
    /// <summary>
    /// Three digits are doubled, so "#f80" reads as FF8800 and green is 136 / 255 = 0.5333. The
    /// text that comes back is upper case with a "#", and alpha appears only where it is not full.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 1f, 0f, 0f, 1f, "#FF0000")]
    [InlineData("#00ff0080", 0f, 1f, 0f, 128 / 255f, "#00FF0080")]
    [InlineData("3366CC", 0.2f, 0.4f, 0.8f, 1f, "#3366CC")]
    [InlineData("#f80", 1f, 0.53333336f, 0f, 1f, "#FF8800")]
    public void Hex_text_round_trips(string hex, float r, float g, float b, float a, string back)
    {
        var c = Color.FromHex(hex);
        Assert.Equal(r, c.R, 5);
        Assert.Equal(g, c.G, 5);
        Assert.Equal(b, c.B, 5);
        Assert.Equal(a, c.A, 5);
        Assert.Equal(back, c.ToHex());
    }

    [Theory]
    [InlineData("")]
    [InlineData("#FFFF")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData("#FF00001")]
    public void Malformed_hex_is_refused(string hex)
    {
        Assert.False(Color.TryParseHex(hex, out _));
        Assert.Throws<FormatException>(() => Color.FromHex(hex));
    }

    [Fact]
    public void Lerp_clamps_its_factor_but_arithmetic_does_not_clamp()
    {
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 3f));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), Color.Lerp(Color.Black, Color.White, 0.5f));
        // A tile flashes to 1.5 × its colour; the renderer clamps, the value does not.
        var bright = new Color(0.8f, 0.4f, 0.2f) * 1.5f;
        Assert.Equal(1.2f, bright.R, 5);
        // Red 1.2 is cut to FF and green 0.4 × 1.5 = 0.6 gives 153, or 99. Blue would be 76.5,
        // which depends on rounding, so the check stops before it.
        Assert.StartsWith("#FF99", bright.ToHex());
    }
}
