/*
 * Checks generated sound data: the pitch of a synthesized tone and the byte layout of a 16-bit
 * mono WAV.
 */
namespace Fletch.Engine.Tests.Audio;

public class AudioSynthTests
{
    [Fact]
    public void A_tone_has_its_pitch()
    {
        var tone = AudioSynth.Tone(441f, 1f, Waveform.Sine, 0.5f, new Envelope(0f, 0f, 1f, 0f));
        int crossings = 0;
        for (int i = 1; i < tone.Length; i++)
            if (tone[i - 1] < 0f && tone[i] >= 0f) crossings++;
        // Each cycle rises through zero once. The first rise has no negative sample before it, so
        // 441 cycles may count as 440.
        Assert.InRange(crossings, 440, 441);
    }

    [Fact]
    public void Wav_bytes_carry_a_valid_header()
    {
        var bytes = AudioSynth.EncodeWav16([0f, 1f, -1f, 2f], 22050);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // Four samples of 2 bytes make 8 bytes of data after the 44-byte header.
        Assert.Equal(36 + 8, BitConverter.ToInt32(bytes, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal(1, BitConverter.ToInt16(bytes, 22));          // mono
        Assert.Equal(22050, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        Assert.Equal(8, BitConverter.ToInt32(bytes, 40));
        Assert.Equal(32767, BitConverter.ToInt16(bytes, 46));
        // Scaling is symmetric, so -1 gives -32767 and not -32768.
        Assert.Equal(-32767, BitConverter.ToInt16(bytes, 48));
        Assert.Equal(32767, BitConverter.ToInt16(bytes, 50));      // clamped
    }
}
