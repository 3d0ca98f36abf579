namespace Fletch.Engine;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>Attack, decay, sustain level and release of a note, in seconds (sustain 0..1).</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    public static readonly Envelope Pluck = new(0.005f, 0.12f, 0.25f, 0.08f);
    public static readonly Envelope Pad = new(0.08f, 0.2f, 0.8f, 0.2f);
    public static readonly Envelope Percussive = new(0.001f, 0.06f, 0f, 0.02f);

    /// <summary>Gain at <paramref name="t"/> seconds into a note of <paramref name="length"/> seconds.</summary>
    public float At(float t, float length)
    {
        if (t < 0f || t > length) return 0f;
        float g;
        if (t < Attack) g = Attack > 0f ? t / Attack : 1f;
        else if (t < Attack + Decay) g = 1f - (1f - Sustain) * ((t - Attack) / MathF.Max(Decay, 1e-6f));
        else g = Sustain;
        float fromEnd = length - t;
        if (fromEnd < Release) g *= Release > 0f ? fromEnd / Release : 0f;
        return g;
    }
}

/// <summary>
/// Building blocks for sounds made by code: tones, sweeps and noise bursts with an envelope, mixed,
/// joined and soft-limited, as mono float samples at <see cref="SampleRate"/>, and WAV bytes for
/// players that take them. Everything is deterministic (noise comes from a fixed seed), so the same
/// clip is the same bytes on every run.
/// </summary>
public static class AudioSynth
{
    public const int SampleRate = 44100;

    public static int Samples(float seconds) => Math.Max(0, (int)MathF.Round(seconds * SampleRate));

    /// <summary>A note of one frequency.</summary>
    public static float[] Tone(float frequency, float seconds, Waveform wave = Waveform.Sine, float volume = 0.5f, Envelope? envelope = null)
        => Chirp(frequency, frequency, seconds, wave, volume, envelope);

    /// <summary>A note whose pitch slides exponentially from <paramref name="from"/> to <paramref name="to"/> Hz.</summary>
    public static float[] Chirp(float from, float to, float seconds, Waveform wave = Waveform.Sine, float volume = 0.5f, Envelope? envelope = null)
    {
        var buf = new float[Samples(seconds)];
        AddChirp(buf, 0, from, to, seconds, wave, volume, envelope ?? Envelope.Pluck, 1u);
        return buf;
    }

    /// <summary>White noise with an envelope.</summary>
    public static float[] Noise(float seconds, float volume = 0.5f, Envelope? envelope = null, uint seed = 1u)
    {
        var buf = new float[Samples(seconds)];
        AddChirp(buf, 0, 0f, 0f, seconds, Waveform.Noise, volume, envelope ?? Envelope.Percussive, seed);
        return buf;
    }

    /// <summary>Adds a (sliding) note into <paramref name="buffer"/> from sample <paramref name="at"/>; what falls past the end is dropped.</summary>
    public static void AddChirp(float[] buffer, int at, float from, float to, float seconds, Waveform wave, float volume, Envelope env, uint seed = 1u)
    {
        int n = Samples(seconds);
        double phase = 0;
        uint rng = seed == 0 ? 1u : seed;
        float ratio = from > 0f && to > 0f ? to / from : 1f;
        for (int i = 0; i < n; i++)
        {
            int k = at + i;
            if (k < 0) continue;
            if (k >= buffer.Length) break;
            float t = i / (float)SampleRate;
            float f = from > 0f ? from * MathF.Pow(ratio, n > 1 ? i / (float)(n - 1) : 0f) : from + (to - from) * (i / (float)Math.Max(1, n - 1));
            phase += f / SampleRate;
            phase -= Math.Floor(phase);
            float p = (float)phase, s;
            switch (wave)
            {
                case Waveform.Square: s = p < 0.5f ? 0.6f : -0.6f; break;
                case Waveform.Triangle: s = 1f - 4f * MathF.Abs(p - 0.5f); break;
                case Waveform.Saw: s = (2f * p - 1f) * 0.7f; break;
                case Waveform.Noise:
                    rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
                    s = (rng >> 8) / 8388608f - 1f;
                    break;
                default: s = MathF.Sin(p * MathF.Tau); break;
            }
            buffer[k] += s * volume * env.At(t, seconds);
        }
    }

    /// <summary>Sums clips sample by sample (the result is as long as the longest).</summary>
    public static float[] Mix(params float[][] parts)
    {
        int n = 0;
        foreach (var p in parts) n = Math.Max(n, p.Length);
        var buf = new float[n];
        foreach (var p in parts)
            for (int i = 0; i < p.Length; i++) buf[i] += p[i];
        return buf;
    }

    /// <summary>Clips one after another.</summary>
    public static float[] Concat(params float[][] parts)
    {
        var buf = new float[parts.Sum(p => p.Length)];
        int at = 0;
        foreach (var p in parts) { p.CopyTo(buf, at); at += p.Length; }
        return buf;
    }

    /// <summary>Soft-limits to (−1, 1) so that summed voices never clip harshly.</summary>
    public static float[] Limit(float[] buf, float drive = 1f)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] = MathF.Tanh(buf[i] * drive);
        return buf;
    }

    public static float NoteFrequency(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>16-bit mono PCM in a RIFF/WAVE container, for players that take WAV bytes.</summary>
    public static byte[] EncodeWav16(ReadOnlySpan<float> samples, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (float s in samples)
        {
            float c = float.IsNaN(s) ? 0f : Math.Clamp(s, -1f, 1f);
            w.Write((short)MathF.Round(c * 32767f));
        }
        w.Flush();
        return bytes;
    }
}
