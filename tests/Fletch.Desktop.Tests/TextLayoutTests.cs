using Fletch.Desktop.Rendering;
using Fletch.Engine;

namespace Fletch.Desktop.Tests;

public class TextLayoutTests
{
    // A monospaced stand-in for the font: every character is half the size wide.
    private static float Measure(ReadOnlySpan<char> s, float size) => s.Length * size * 0.5f;

    private static string[] Lines(string text, float size, float width, bool wrap)
    {
        var lines = new List<TextLayout.Span>();
        TextLayout.Wrap(text, size, width, wrap, Measure, lines);
        return lines.Select(l => l.Of(text).ToString()).ToArray();
    }

    [Theory]
    [InlineData("TAP TO PLAY", 20f, 1000f, true, new[] { "TAP TO PLAY" })]
    [InlineData("TAP TO PLAY", 20f, 70f, true, new[] { "TAP TO", "PLAY" })]
    [InlineData("TAP TO PLAY", 20f, 70f, false, new[] { "TAP TO PLAY" })]
    [InlineData("LEVEL\nCOMPLETE", 20f, 1000f, true, new[] { "LEVEL", "COMPLETE" })]
    [InlineData("LEVEL\r\nCOMPLETE\r", 20f, 1000f, true, new[] { "LEVEL", "COMPLETE\r" })]
    [InlineData("A\n\nB\n", 20f, 1000f, true, new[] { "A", "", "B", "" })]
    [InlineData("UNBREAKABLEWORD x", 20f, 50f, true, new[] { "UNBREAKABLEWORD", "x" })]
    // A leading space is dropped when the line wraps; of two spaces the second is a word of nothing.
    [InlineData(" AB CD EF", 20f, 50f, true, new[] { "AB CD", "EF" })]
    [InlineData("ABCD  EF", 20f, 50f, true, new[] { "ABCD ", "EF" })]
    [InlineData("AB CD\nEF GH IJ", 20f, 70f, true, new[] { "AB CD", "EF GH", "IJ" })]
    public void Lines_break_at_newlines_and_wrap_at_spaces(string text, float size, float width, bool wrap, string[] expected)
        => Assert.Equal(expected, Lines(text, size, width, wrap));

    [Theory]
    [InlineData("12", 10f, 80f, 200f, 100f, 80f)]      // fits at the maximum
    [InlineData("1234567890", 10f, 80f, 200f, 100f, 40f)] // 10 chars × 0.5 × 40 = 200 wide
    [InlineData("1234567890", 30f, 80f, 100f, 100f, 30f)] // cannot fit: the minimum
    [InlineData("AAAA AAAA", 10f, 80f, 100f, 100f, 42f)]  // wraps to two lines of 4: 2 × 42 × 1.17 ≤ 100
    public void Best_fit_picks_the_largest_size_that_fits(string text, float min, float max, float w, float h, float expected)
        => Assert.Equal(expected, TextLayout.FitSize(text, min, max, w, h, wrap: true, lineSpacing: 1f, Measure, new List<TextLayout.Span>()));

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 30f, (80f - 46.8f) / 2f)]
    [InlineData(TextAnchor.LowerRight, 60f, 80f - 46.8f)]
    public void Alignment_places_the_block_in_its_box(TextAnchor anchor, float x, float y)
    {
        // Two lines of 4 characters at size 20 (40 wide, 23.4 tall each) in a 100 × 80 box at (0, 0).
        const string text = "ABCD\nEFGH";
        var lines = new List<TextLayout.Span>();
        TextLayout.Wrap(text, 20f, 100f, true, Measure, lines);
        var placed = new List<TextLayout.Line>();
        TextLayout.Place(text, lines, 20f, 1f, anchor, 0f, 0f, 100f, 80f, Measure, placed);
        Assert.Equal(2, placed.Count);
        Assert.Equal("EFGH", placed[1].Text.Of(text).ToString());
        Assert.Equal(x, placed[0].Position.X, 3);
        Assert.Equal(y, placed[0].Position.Y, 3);
        Assert.Equal(placed[0].Position.Y + 20f * TextLayout.LineHeightPerPixel, placed[1].Position.Y, 3);
    }
}
