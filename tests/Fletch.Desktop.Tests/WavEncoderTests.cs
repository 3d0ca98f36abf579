/*
 * Encodes a few samples and checks the resulting WAV bytes field by field at their fixed offsets,
 * then the sample data, and that a zero rate is rejected.
 */
using System.Buffers.Binary;
using System.Text;
using Fletch.Desktop.Audio;

namespace Fletch.Desktop.Tests;

public class WavEncoderTests
{
    [Fact]
    public void The_header_describes_16_bit_mono_pcm_and_the_samples_follow()
    {
        // Besides ordinary values, these include samples beyond full scale and a NaN.
        float[] samples = [0f, 1f, -1f, 0.5f, 2f, float.NaN, -3f];
        var b = WavEncoder.Encode(samples, 22050, pinned: true);
        var s = b.AsSpan();
        Assert.Equal(44 + samples.Length * 2, b.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(b, 0, 4));
        // The RIFF size leaves out its own tag and length field: 58 bytes in all gives 50.
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(s[4..]));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(b, 8, 8));
        (int offset, int size, int value)[] fields = [(16, 4, 16), (20, 2, 1), (22, 2, 1), (24, 4, 22050), (28, 4, 44100), (32, 2, 2), (34, 2, 16), (40, 4, samples.Length * 2)];
        foreach (var (offset, size, value) in fields)
        {
            int got = size == 4 ? BinaryPrimitives.ReadInt32LittleEndian(s[offset..]) : BinaryPrimitives.ReadInt16LittleEndian(s[offset..]);
            Assert.True(value == got, $"field at {offset}: expected {value}, got {got}");
        }
        Assert.Equal("data", Encoding.ASCII.GetString(b, 36, 4));
        // Full scale is 32767 both ways, so -1 gives -32767, not -32768. 0.5 gives 16383.5,
        // rounded to 16384; 2 and -3 clamp to full scale and NaN becomes silence.
        short[] pcm = [0, 32767, -32767, 16384, 32767, 0, -32767];
        for (int i = 0; i < pcm.Length; i++) Assert.Equal(pcm[i], BinaryPrimitives.ReadInt16LittleEndian(s[(44 + 2 * i)..]));
    }

    [Fact]
    public void A_sample_rate_of_zero_is_refused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => WavEncoder.Encode([0f], 0));
}
