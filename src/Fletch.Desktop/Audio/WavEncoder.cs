using System.Buffers.Binary;

namespace Fletch.Desktop.Audio;

/// <summary>Writes mono float samples as a 16-bit PCM WAV file in memory.</summary>
public static class WavEncoder
{
    public const int HeaderSize = 44;

    /// <summary>
    /// The WAV bytes of <paramref name="samples"/> (clamped to [-1, 1]). With
    /// <paramref name="pinned"/> the array is allocated pinned: raylib's streaming decoder keeps
    /// reading it from native code while the music plays, so it must neither move nor die.
    /// </summary>
    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate, bool pinned = false)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "the sample rate must be positive");
        int dataBytes = samples.Length * 2;
        var b = pinned ? GC.AllocateArray<byte>(HeaderSize + dataBytes, pinned: true) : new byte[HeaderSize + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);          // fmt chunk size
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);           // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);           // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2); // byte rate
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);           // block align
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);          // bits per sample
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(HeaderSize + i * 2)..], ToPcm16(samples[i]));
        return b;
    }

    public static short ToPcm16(float v)
    {
        if (float.IsNaN(v)) return 0;
        return (short)MathF.Round(Math.Clamp(v, -1f, 1f) * 32767f);
    }
}
