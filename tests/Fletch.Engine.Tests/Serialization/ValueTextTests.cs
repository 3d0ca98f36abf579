/*
 * Pins down the exact text form of single values: floats, colours, rotations and the layout of
 * canonical JSON. Scene files are compared as text elsewhere, so a change in any of these forms
 * would alter saved files. Where a value is also read back, the test requires the same value and
 * not merely a close one.
 */
using System.Numerics;

namespace Fletch.Engine.Tests.Serialization;

public class ValueTextTests
{
    /// <summary>
    /// JSON has no number for NaN or infinity, so these two are written as quoted strings.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(2f, "2")]
    [InlineData(-0.5f, "-0.5")]
    [InlineData(1f / 3f, "0.33333334")]
    [InlineData(1e-5f, "1E-05")]
    [InlineData(123456.79f, "123456.79")]
    [InlineData(float.NaN, "\"NaN\"")]
    [InlineData(float.PositiveInfinity, "\"Infinity\"")]
    public void Floats_are_written_in_their_shortest_round_trip_form(float value, string text)
    {
        Assert.Equal(text, JScalar.Float(value).Text);
        // And read back to the same float through the loader's reader.
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        var back = (float)ValueCodec.Read(doc.RootElement, typeof(float), null, null!)!;
        // Comparing bits demands the very same float and also works for NaN, which is not equal to
        // itself under ==.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back));
    }

    /// <summary>
    /// Hex 80 is 128, so it reads as 128/255. Alpha is written only when it is not full, and the
    /// short form "fff" doubles each digit and gains its "#" on writing.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 1f, 128f / 255f, 0f, 1f, "#FF8000")]
    [InlineData("#00000080", 0f, 0f, 0f, 128f / 255f, "#00000080")]
    [InlineData("fff", 1f, 1f, 1f, 1f, "#FFFFFF")]
    public void Colours_read_and_write_as_hex(string hex, float r, float g, float b, float a, string written)
    {
        var c = Color.FromHex(hex);
        Assert.Equal(new Color(r, g, b, a), c);
        Assert.Equal(written, c.ToHex());
    }

    [Fact]
    public void Colour_helpers()
    {
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Color.Lerp(Color.Black, Color.White, 0.5f));
        // The factor 3 is clamped to 1, so the result is the end colour.
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 3f));
        // Five digits fit no accepted length, and G is not a hex digit.
        Assert.False(Color.TryFromHex("#12345", out _));
        Assert.False(Color.TryFromHex("#GG0000", out _));
    }

    /// <summary>
    /// Angles must come back exactly as given, so 350 may not turn into -10, nor 12.25 into
    /// 12.249999.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 90f, 0f)]
    [InlineData(10f, 200f, 45f)]
    [InlineData(350f, 0.5f, 12.25f)]
    public void Changed_rotations_are_written_as_clean_euler_angles(float x, float y, float z)
    {
        var e = EulerText.Of(EulerMath.FromEuler(x, y, z));
        Assert.Equal(new Vector3(x, y, z), e);
    }

    /// <summary>
    /// Members keep the order in which they were added. The array of numbers stays on one line, the
    /// reference does so through PreferInline, quotes are escaped, accented letters are not, and
    /// the text ends with a line break.
    /// </summary>
    [Fact]
    public void Canonical_text_puts_scalar_arrays_and_references_on_one_line()
    {
        var root = new JObject()
            .Add("objects", new JArray().Add(new JObject()
                .Add("id", JScalar.String("a \"q\""))
                .Add("position", ValueCodec.Vec3(new Vector3(1, 0.25f, -3)))
                .Add("ref", new JObject { PreferInline = true }.Add("ref", JScalar.String("b")))
                .Add("empty", new JObject())
                .Add("text", JScalar.String("naïve ü"))));
        Assert.Equal(
            "{\n  \"objects\": [\n    {\n      \"id\": \"a \\\"q\\\"\",\n      \"position\": [1, 0.25, -3],\n      \"ref\": {\"ref\": \"b\"},\n      \"empty\": {},\n      \"text\": \"naïve ü\"\n    }\n  ]\n}\n",
            CanonicalJson.Write(root));
    }
}
