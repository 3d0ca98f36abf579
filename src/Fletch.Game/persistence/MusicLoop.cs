using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// The background music, made by the game itself: an eight-bar loop at 120 beats per minute in
/// A minor (Am, F, C, G twice, the second time with the arpeggio turned around), with a plucked
/// bass, a bell-like arpeggio, a soft pad and a light drum kit. Notes that run past the end wrap
/// to the start, so the loop joins without a click. <see cref="GameSounds"/> registers it as the
/// built-in clip <see cref="AssetPath"/>; the sound manager gives it to a music source that has no clip.
/// </summary>
public static class MusicLoop
{
    public const string AssetPath = "generated/music";
    public const int SampleRate = 22050;
    public const float Bpm = 120f;
    public const int Bars = 8;

    // Chord roots and tones as MIDI notes: Am, F, C, G.
    private static readonly int[][] Chords =
    [
        [57, 60, 64],
        [53, 57, 60],
        [48, 52, 55],
        [55, 59, 62],
    ];

    public static AudioClip Create(int sampleRate = SampleRate)
    {
        double beat = 60.0 / Bpm;
        double bar = beat * 4;
        int length = (int)Math.Round(bar * Bars * sampleRate);
        var buf = new float[length];
        var noise = new Noise(0x2F6E2B1u);

        for (int b = 0; b < Bars; b++)
        {
            int[] chord = Chords[b % Chords.Length];
            double t0 = b * bar;
            bool secondHalf = b >= Bars / 2;

            // Pad: the chord an octave up, two slightly detuned sines per tone, slow swell.
            foreach (int n in chord)
            {
                double f = Hz(n + 12);
                AddNote(buf, sampleRate, t0, bar + 0.4, t =>
                {
                    double env = Math.Min(1, t / 0.35) * (t > bar ? Math.Max(0, 1 - (t - bar) / 0.4) : 1);
                    return 0.045 * env * (Math.Sin(Tau * f * 0.9985 * t) + Math.Sin(Tau * f * 1.0015 * t));
                });
            }

            // Bass: eighth notes on the root, an octave jump on the "and" of beats 2 and 4.
            int root = chord[0] - 12;
            for (int i = 0; i < 8; i++)
            {
                double f = Hz(root + (i is 3 or 7 ? 12 : 0));
                AddNote(buf, sampleRate, t0 + i * beat / 2, 0.3, t =>
                    0.30 * Math.Exp(-t * 7) * Math.Min(1, t / 0.004) * Triangle(f * t));
            }

            // Arpeggio: sixteenths up through the chord over two octaves (down in the second half).
            int[] steps = [0, 1, 2, 3, 4, 5, 4, 3, 0, 1, 2, 3, 4, 5, 4, 3];
            for (int i = 0; i < 16; i++)
            {
                int s = secondHalf ? 5 - steps[i] : steps[i];
                int note = chord[s % 3] + 12 * (s / 3) + 12;
                double f = Hz(note);
                AddNote(buf, sampleRate, t0 + i * beat / 4, 0.35, t =>
                    0.11 * Math.Exp(-t * 9) * Math.Min(1, t / 0.005) * (Math.Sin(Tau * f * t) + 0.3 * Math.Sin(Tau * 2 * f * t)));
            }

            // Drums: kick on 1 and 3 (and the "and" of 3 in every other bar), snare on 2 and 4,
            // closed hat on every off-beat eighth.
            foreach (double k in b % 2 == 1 ? new[] { 0.0, 2.0, 2.5 } : [0.0, 2.0])
                AddNote(buf, sampleRate, t0 + k * beat, 0.3, t =>
                {
                    double phase = Tau * (45 * t + (110 - 45) / 25.0 * (1 - Math.Exp(-25 * t)));
                    return 0.55 * Math.Exp(-t * 16) * Math.Sin(phase);
                });
            foreach (double s in new[] { 1.0, 3.0 })
                AddNote(buf, sampleRate, t0 + s * beat, 0.25, t =>
                    0.20 * Math.Exp(-t * 20) * noise.Next() + 0.12 * Math.Exp(-t * 30) * Math.Sin(Tau * 190 * t));
            for (int i = 0; i < 4; i++)
            {
                double prev = 0;
                AddNote(buf, sampleRate, t0 + (i + 0.5) * beat, 0.06, t =>
                {
                    double w = noise.Next();
                    double high = w - prev; // a first difference keeps only the hiss
                    prev = w;
                    return 0.05 * Math.Exp(-t * 70) * high;
                });
            }
        }

        // Gentle saturation, then a peak of 0.8.
        float peak = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            buf[i] = MathF.Tanh(buf[i] * 1.2f);
            peak = MathF.Max(peak, MathF.Abs(buf[i]));
        }
        if (peak > 0f)
        {
            float gain = 0.8f / peak;
            for (int i = 0; i < buf.Length; i++) buf[i] *= gain;
        }
        return new AudioClip("music", buf, sampleRate);
    }

    private const double Tau = Math.PI * 2;

    private static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    private static double Triangle(double cycles)
    {
        double frac = cycles - Math.Floor(cycles);
        return 4 * Math.Abs(frac - 0.5) - 1;
    }

    /// <summary>Adds a voice from <paramref name="start"/> seconds on, wrapping past the loop's end.</summary>
    private static void AddNote(float[] buf, int rate, double start, double seconds, Func<double, double> voice)
    {
        int first = (int)Math.Round(start * rate);
        int count = (int)(seconds * rate);
        for (int i = 0; i < count; i++)
            buf[(first + i) % buf.Length] += (float)voice(i / (double)rate);
    }

    /// <summary>A fixed white-noise source (xorshift), so the loop is the same on every run and the
    /// game's own random generator is not touched.</summary>
    private sealed class Noise(uint state)
    {
        private uint _s = state == 0 ? 1u : state;

        public double Next()
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            return _s / (double)uint.MaxValue * 2 - 1;
        }
    }
}
