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
/// Makes the game's sounds from code: tones, sweeps, noise bursts and a looping music track, as
/// mono float samples at <see cref="SampleRate"/>. Everything is deterministic (noise comes from a
/// fixed seed), so the same clip is the same bytes on every run. The built-in clips are registered
/// as "generated/music", "generated/coin", "generated/hit", "generated/snap", "generated/whoosh",
/// "generated/star", "generated/click", "generated/level-complete", "generated/applause",
/// "generated/fail", "generated/blast", "generated/clang", "generated/thud" and "generated/combo".
/// </summary>
public static class AudioSynth
{
    public const int SampleRate = 44100;

    /// <summary>Beats per minute of the music loop; 44100 × 60 / 112 = 23625 samples per beat exactly.</summary>
    public const int MusicBpm = 112;

    public const int MusicBars = 8;

    private static readonly (string name, Func<float[]> make)[] BuiltIns =
    [
        ("music", Music),
        ("coin", Coin),
        ("hit", Hit),
        ("snap", Snap),
        ("whoosh", Whoosh),
        ("star", Star),
        ("click", Click),
        ("level-complete", LevelComplete),
        ("applause", Applause),
        ("fail", Fail),
        ("blast", Blast),
        ("clang", Clang),
        ("thud", Thud),
        ("combo", Combo),
    ];

#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        foreach (var (name, make) in BuiltIns)
            Assets.RegisterBuiltIn("generated/" + name, () => new AudioClip(name, make(), SampleRate));
    }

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

    // ---- the game's clips ----

    /// <summary>Two quick bright notes going up.</summary>
    public static float[] Coin()
    {
        var buf = new float[Samples(0.28f)];
        AddChirp(buf, 0, NoteFrequency(83), NoteFrequency(83), 0.07f, Waveform.Square, 0.5f, Envelope.Pluck);
        AddChirp(buf, Samples(0.06f), NoteFrequency(88), NoteFrequency(88), 0.22f, Waveform.Square, 0.5f, new Envelope(0.002f, 0.1f, 0.3f, 0.1f));
        return Limit(buf);
    }

    /// <summary>A thump with a noisy crack: the arrow striking a stickman.</summary>
    public static float[] Hit()
    {
        var buf = new float[Samples(0.22f)];
        AddChirp(buf, 0, 180f, 45f, 0.2f, Waveform.Sine, 0.9f, new Envelope(0.001f, 0.15f, 0f, 0.05f));
        AddChirp(buf, 0, 0f, 0f, 0.08f, Waveform.Noise, 0.45f, Envelope.Percussive, 7u);
        return Limit(buf, 1.2f);
    }

    /// <summary>A short dry crack (a stick breaking).</summary>
    public static float[] Snap()
    {
        var buf = new float[Samples(0.12f)];
        AddChirp(buf, 0, 0f, 0f, 0.05f, Waveform.Noise, 0.7f, new Envelope(0.0005f, 0.03f, 0f, 0.01f), 11u);
        AddChirp(buf, 0, 1400f, 500f, 0.06f, Waveform.Triangle, 0.3f, Envelope.Percussive);
        return Limit(buf);
    }

    /// <summary>Air rushing past: noise swelling and fading.</summary>
    public static float[] Whoosh()
    {
        float len = 0.45f;
        var buf = new float[Samples(len)];
        AddChirp(buf, 0, 0f, 0f, len, Waveform.Noise, 0.35f, new Envelope(0.18f, 0.1f, 0.6f, 0.2f), 5u);
        // A one-pole low-pass that opens and closes makes the noise sound like moving air.
        float y = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)buf.Length;
            float a = 0.04f + 0.25f * MathF.Sin(t * MathF.PI);
            y += a * (buf[i] - y);
            buf[i] = y * 2.2f;
        }
        return Limit(buf);
    }

    /// <summary>A sparkling rising arpeggio.</summary>
    public static float[] Star()
    {
        var buf = new float[Samples(0.5f)];
        int[] notes = [84, 88, 91, 96];
        for (int i = 0; i < notes.Length; i++)
            AddChirp(buf, Samples(i * 0.06f), NoteFrequency(notes[i]), NoteFrequency(notes[i]), 0.25f, Waveform.Triangle, 0.3f, Envelope.Pluck);
        return Limit(buf);
    }

    /// <summary>A punchy sting for several knock-downs at once: a low thud under a quick rising fifth.</summary>
    public static float[] Combo()
    {
        var buf = new float[Samples(0.42f)];
        AddChirp(buf, 0, 140f, 50f, 0.25f, Waveform.Sine, 0.8f, new Envelope(0.001f, 0.18f, 0f, 0.06f));
        AddChirp(buf, 0, 0f, 0f, 0.06f, Waveform.Noise, 0.35f, Envelope.Percussive, 13u);
        AddChirp(buf, Samples(0.03f), NoteFrequency(76), NoteFrequency(79), 0.12f, Waveform.Square, 0.3f, Envelope.Pluck);
        AddChirp(buf, Samples(0.12f), NoteFrequency(83), NoteFrequency(88), 0.28f, Waveform.Square, 0.32f, new Envelope(0.002f, 0.12f, 0.3f, 0.12f));
        return Limit(buf, 1.1f);
    }

    /// <summary>A tiny tick for UI buttons.</summary>
    public static float[] Click() => Limit(Chirp(1800f, 900f, 0.035f, Waveform.Triangle, 0.35f, Envelope.Percussive));

    /// <summary>A major fanfare: three rising notes and a held chord.</summary>
    public static float[] LevelComplete()
    {
        var buf = new float[Samples(1.3f)];
        int[] lead = [72, 76, 79];
        for (int i = 0; i < lead.Length; i++)
            AddChirp(buf, Samples(i * 0.13f), NoteFrequency(lead[i]), NoteFrequency(lead[i]), 0.16f, Waveform.Square, 0.18f, Envelope.Pluck);
        foreach (int n in (int[])[72, 76, 79, 84])
            AddChirp(buf, Samples(0.39f), NoteFrequency(n), NoteFrequency(n), 0.9f, Waveform.Triangle, 0.2f, new Envelope(0.01f, 0.2f, 0.6f, 0.45f));
        return Limit(buf);
    }

    /// <summary>Many short noisy claps scattered over two seconds.</summary>
    public static float[] Applause()
    {
        var buf = new float[Samples(2f)];
        uint rng = 99u;
        for (int i = 0; i < 90; i++)
        {
            rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
            float at = (rng % 1000u) / 1000f * 1.85f;
            float fade = 1f - at / 2.2f;
            AddChirp(buf, Samples(at), 0f, 0f, 0.03f, Waveform.Noise, 0.22f * fade, Envelope.Percussive, rng | 1u);
        }
        return Limit(buf);
    }

    /// <summary>A falling, sagging tone for a lost level.</summary>
    /// <summary>
    /// An explosion: a sharp crack, a deep boom sliding down, and a rumble of low-passed noise
    /// that dies away with falling debris ticks.
    /// </summary>
    public static float[] Blast()
    {
        float len = 1.4f;
        var buf = new float[Samples(len)];
        AddChirp(buf, 0, 0f, 0f, 0.06f, Waveform.Noise, 0.9f, new Envelope(0.0005f, 0.05f, 0f, 0.01f), 21u);
        AddChirp(buf, 0, 110f, 32f, 0.9f, Waveform.Sine, 1.0f, new Envelope(0.002f, 0.5f, 0.2f, 0.35f));
        var rumble = new float[Samples(len)];
        AddChirp(rumble, 0, 0f, 0f, len, Waveform.Noise, 0.8f, new Envelope(0.005f, 0.4f, 0.35f, 0.9f), 23u);
        // A one-pole low-pass turns white noise into a rumble.
        float y = 0f;
        for (int i = 0; i < rumble.Length; i++)
        {
            y += 0.06f * (rumble[i] - y);
            buf[i] += y * 1.6f;
        }
        uint seed = 29u;
        foreach (float at in new[] { 0.35f, 0.48f, 0.62f, 0.71f, 0.9f })
            AddChirp(buf, Samples(at), 0f, 0f, 0.03f, Waveform.Noise, 0.18f, Envelope.Percussive, seed++);
        return Limit(buf, 1.4f);
    }

    /// <summary>A struck metal post: two inharmonic partials ringing out.</summary>
    public static float[] Clang()
    {
        float len = 0.9f;
        var buf = new float[Samples(len)];
        var ring = new Envelope(0.001f, 0.1f, 0.35f, 0.75f);
        AddChirp(buf, 0, 523f, 517f, len, Waveform.Sine, 0.45f, ring);
        AddChirp(buf, 0, 1397f, 1380f, len * 0.7f, Waveform.Sine, 0.25f, ring);
        AddChirp(buf, 0, 2213f, 2200f, len * 0.4f, Waveform.Triangle, 0.12f, ring);
        AddChirp(buf, 0, 0f, 0f, 0.02f, Waveform.Noise, 0.4f, Envelope.Percussive, 31u);
        return Limit(buf);
    }

    /// <summary>A wooden crate knocked over: a hollow low knock.</summary>
    public static float[] Thud()
    {
        var buf = new float[Samples(0.25f)];
        AddChirp(buf, 0, 160f, 70f, 0.2f, Waveform.Triangle, 0.8f, new Envelope(0.001f, 0.12f, 0f, 0.05f));
        AddChirp(buf, 0, 0f, 0f, 0.04f, Waveform.Noise, 0.35f, Envelope.Percussive, 37u);
        return Limit(buf);
    }

    public static float[] Fail()
    {
        var buf = new float[Samples(0.9f)];
        AddChirp(buf, 0, NoteFrequency(67), NoteFrequency(66), 0.25f, Waveform.Saw, 0.45f, Envelope.Pad);
        AddChirp(buf, Samples(0.25f), NoteFrequency(63), NoteFrequency(55), 0.6f, Waveform.Saw, 0.45f, Envelope.Pad);
        return Limit(buf);
    }

    /// <summary>
    /// The background loop: <see cref="MusicBars"/> bars at <see cref="MusicBpm"/> of kick, clap,
    /// hats, bass and a plucked arpeggio over Am–F–C–G. Its length is a whole number of beats, so it
    /// loops without a seam.
    /// </summary>
    public static float[] Music()
    {
        int beat = SampleRate * 60 / MusicBpm;
        int beats = MusicBars * 4;
        var buf = new float[beat * beats];
        int[][] chords = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]];
        float eighth = 60f / MusicBpm / 2f, sixteenth = eighth / 2f;
        for (int b = 0; b < beats; b++)
        {
            int at = b * beat;
            var chord = chords[(b / 8) % chords.Length];
            // Kick on every beat, clap on 2 and 4, hats on the off-beats.
            AddChirp(buf, at, 140f, 42f, 0.22f, Waveform.Sine, 0.55f, new Envelope(0.001f, 0.18f, 0f, 0.04f));
            if (b % 2 == 1) AddChirp(buf, at, 0f, 0f, 0.12f, Waveform.Noise, 0.16f, new Envelope(0.001f, 0.08f, 0.1f, 0.03f), (uint)(b * 31 + 3));
            AddChirp(buf, at + beat / 2, 0f, 0f, 0.04f, Waveform.Noise, 0.07f, Envelope.Percussive, (uint)(b * 17 + 1));
            // Bass: the chord's root an octave down, in eighths.
            for (int e = 0; e < 2; e++)
            {
                float f = NoteFrequency(chord[0] - 12);
                AddChirp(buf, at + e * beat / 2, f, f, eighth * 0.9f, Waveform.Triangle, 0.32f, new Envelope(0.005f, 0.1f, 0.6f, 0.05f));
            }
            // Arpeggio in sixteenths, up through the chord and its octave.
            for (int s = 0; s < 4; s++)
            {
                int step = (b * 4 + s) % 4;
                int note = (step < 3 ? chord[step] : chord[0] + 12) + 12;
                float f = NoteFrequency(note);
                AddChirp(buf, at + s * beat / 4, f, f, sixteenth * 0.95f, Waveform.Square, 0.07f, Envelope.Pluck);
            }
        }
        return Limit(buf, 0.9f);
    }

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
