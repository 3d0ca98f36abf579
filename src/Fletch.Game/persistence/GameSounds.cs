using System.Collections.Concurrent;
using Fletch.Engine;
using static Fletch.Engine.AudioSynth;

namespace Fletch.Game;

/// <summary>
/// The game's sound effects, made from the engine's synth building blocks at
/// <see cref="AudioSynth.SampleRate"/>, and registered with the music loop as the built-in clips
/// "generated/coin", "generated/hit", "generated/snap", "generated/whoosh", "generated/star",
/// "generated/click", "generated/level-complete", "generated/applause", "generated/fail",
/// "generated/blast", "generated/clang", "generated/thud", "generated/combo" and
/// <see cref="MusicLoop.AssetPath"/> (scene files name them; the sound manager plays them).
/// </summary>
public static class GameSounds
{
    private static readonly (string name, Func<float[]> make)[] Effects =
    [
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

    /// <summary>The paths of the sound effects (the music is <see cref="MusicLoop.AssetPath"/>).</summary>
    public static IEnumerable<string> EffectPaths => Effects.Select(e => "generated/" + e.name);

    // Samples are made once per process and shared, read-only, by the clips of every catalog, so
    // that a new host's first level load does not synthesise every sound again. Each is made by
    // one thread only: whoever asks while it is being made waits for it.
    private static readonly ConcurrentDictionary<string, Lazy<float[]>> Made = new(StringComparer.Ordinal);

    private static float[] Shared(string key, Func<float[]> make) =>
        Made.GetOrAdd(key, _ => new Lazy<float[]>(make, LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    private static float[] Music() => Shared(MusicLoop.AssetPath, () => MusicLoop.Create().Samples);

    public static AssetCatalog AddTo(AssetCatalog catalog)
    {
        foreach (var (name, make) in Effects)
            catalog.AddBuiltIn("generated/" + name, () => new AudioClip(name, Shared(name, make), SampleRate));
        catalog.AddBuiltIn(MusicLoop.AssetPath, () => new AudioClip("music", Music(), MusicLoop.SampleRate));
        return catalog;
    }

    /// <summary>
    /// Starts making the music on a pool thread. The loop takes about a tenth of a second to
    /// synthesise before the code is warm, which a run would otherwise spend inside its first
    /// scene load, where the sound manager asks for it; a host calls this as it starts, so the two
    /// overlap. Asking for the clip before it is done waits for the same work rather than repeating it.
    /// </summary>
    public static void PrepareInBackground() => ThreadPool.QueueUserWorkItem(static _ => Music());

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
    public static float[] Fail()
    {
        var buf = new float[Samples(0.9f)];
        AddChirp(buf, 0, NoteFrequency(67), NoteFrequency(66), 0.25f, Waveform.Saw, 0.45f, Envelope.Pad);
        AddChirp(buf, Samples(0.25f), NoteFrequency(63), NoteFrequency(55), 0.6f, Waveform.Saw, 0.45f, Envelope.Pad);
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
}
