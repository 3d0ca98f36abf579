using System.Globalization;
using System.Text.RegularExpressions;
using Fletch.Desktop.Tests.Support;
using Fletch.Engine;

namespace Fletch.Desktop.Tests;

/// <summary>
/// What a player hears: a level played in the window with its sound going to a private PulseAudio
/// null sink, recorded once for these tests, and compared with the game's own clips. The music is
/// found in the recording by correlation and taken out (at the gain it plays at); what is left
/// must hold the hit sound where the game says it played it, the frame the arrow met an enemy.
/// </summary>
public class LevelSoundTests(LevelSoundTests.Recording recording) : IClassFixture<LevelSoundTests.Recording>
{
    private const int Rate = 11025; // analysis rate: a quarter of the recording's
    private static readonly TimeSpan Slack = TimeSpan.FromSeconds(0.15);
    private static readonly Regex HitPlays = new(@"^audio: 'hit' plays, the music at ([\d.]+) s");

    /// <summary>The first 360 frames of level 1's replay, heard; made on first use.</summary>
    public sealed class Recording
    {
        private readonly Lazy<(float[] Heard, List<string> Lines)> _run = new(Record);

        public float[] Heard => _run.Value.Heard;

        public List<string> Lines => _run.Value.Lines;

        private static (float[], List<string>) Record()
        {
            using var data = new TempDir();
            using var pulse = new PulseRecorder();
            var env = FletchProcess.WindowEnv();
            foreach (var (k, v) in pulse.Env) env[k] = v;
            string replay = Repo.Path("content", "replays", "level-1.replay");
            using var game = FletchProcess.Start(["--level", "1", "--replay", replay, "--frames", "360", "--data-dir", data.Path], env);
            var (exit, _, err) = game.WaitForExit(120);
            Assert.True(exit == 0, err);
            Assert.DoesNotContain("no audio device", err);
            return (Decimate(pulse.Stop(), PulseRecorder.Rate / Rate), game.ErrLines.Select(l => l.Line).ToList());
        }
    }

    private static float[] Clip(string path)
    {
        return ToRate(Fletch.Game.GameModule.Catalog().Load<AudioClip>(path));
    }

    /// <summary>Where the music starts in the recording, and the recording with the music taken out.</summary>
    private (int MusicAt, float[] Remainder) WithoutMusic()
    {
        float[] heard = recording.Heard;
        float[] music = Clip("generated/music");
        Assert.True(Rms(heard, 0, heard.Length) > 0.01f, $"the recording is silent (rms {Rms(heard, 0, heard.Length)})");

        // The music: its first two seconds found in the recording, once, early on (a sound
        // effect over them lowers the match a little).
        var (musicAt, musicMatch) = BestMatch(heard, music[..(2 * Rate)], 0, Math.Min(heard.Length - 2 * Rate, 4 * Rate));
        Assert.True(musicMatch > 0.7f, $"the music's opening is not in the recording (best match {musicMatch:0.00} at {(double)musicAt / Rate:0.00} s); the game played:\n"
            + string.Join("\n", recording.Lines.Where(l => l.StartsWith("audio:", StringComparison.Ordinal))));

        // Played on from there at the gain that fits best, it is most of what is heard in most
        // tenths of a second (the rest hold the game's sound effects).
        double dot = 0, mm = 0;
        for (int i = musicAt; i < heard.Length; i++)
        {
            float m = music[(i - musicAt) % music.Length];
            dot += heard[i] * m;
            mm += m * m;
        }
        float gain = (float)(dot / mm);
        var rest = new float[heard.Length];
        for (int i = musicAt; i < heard.Length; i++) rest[i] = heard[i] - gain * music[(i - musicAt) % music.Length];
        var explained = new List<float>();
        for (int w = musicAt; w + Rate / 10 <= heard.Length; w += Rate / 10)
            explained.Add(1f - Square(rest, w, w + Rate / 10) / MathF.Max(Square(heard, w, w + Rate / 10), 1e-9f));
        explained.Sort();
        float median = explained[explained.Count / 2];
        Assert.True(median > 0.6f, $"the music explains only {median:P0} of the sound in a typical tenth of a second after it starts");
        return (musicAt, rest);
    }

    [RecordedSoundFact]
    public void The_level_plays_its_music_from_the_start()
    {
        var (musicAt, _) = WithoutMusic();
        Assert.True(musicAt < Rate, $"the music starts {(double)musicAt / Rate:0.00} s into the recording");
    }

    [RecordedSoundFact]
    public void A_hit_sounds_where_the_arrow_meets_an_enemy()
    {
        // The game's word for when it played the hit sound: where the music was then. The arrow
        // met an enemy in the same frame (its haptic follows the sound in the log).
        var lines = recording.Lines;
        int said = lines.FindIndex(l => HitPlays.IsMatch(l));
        Assert.True(said >= 0, "the game played no hit sound:\n" + string.Join("\n", lines.Where(l => l.StartsWith("audio:", StringComparison.Ordinal))));
        Assert.Contains(lines.Skip(said + 1).Take(3), l => l.StartsWith("Haptic: LightImpact", StringComparison.Ordinal));
        var hitInMusic = TimeSpan.FromSeconds(double.Parse(HitPlays.Match(lines[said]).Groups[1].Value, CultureInfo.InvariantCulture));

        var (musicAt, rest) = WithoutMusic();
        float[] hitClip = Clip("generated/hit");
        int expected = musicAt + (int)(hitInMusic.TotalSeconds * Rate);
        int slack = (int)(Slack.TotalSeconds * Rate);
        var (hitAt, hitMatch) = BestMatch(rest, hitClip, Math.Max(musicAt, expected - slack), Math.Min(rest.Length - hitClip.Length, expected + slack));
        Assert.True(hitMatch > 0.5f,
            $"no hit sound within {Slack.TotalSeconds} s of {hitInMusic.TotalSeconds:0.00} s into the music (best match {hitMatch:0.00} at {(double)(hitAt - musicAt) / Rate:0.00} s)");
        // And it stands out of what is left: louder there than a typical tenth of a second of it.
        float there = Rms(rest, hitAt, hitAt + hitClip.Length);
        var tenths = new List<float>();
        for (int w = musicAt; w + Rate / 10 <= rest.Length; w += Rate / 10) tenths.Add(Rms(rest, w, w + Rate / 10));
        tenths.Sort();
        float typical = tenths[tenths.Count / 2];
        Assert.True(there > 3 * typical, $"the hit ({there:0.000}) is lost in what is left of the sound ({typical:0.000} typically)");
    }

    /// <summary>The offset in <paramref name="x"/> (from <paramref name="from"/> to <paramref name="to"/>) where <paramref name="pattern"/> matches best, and how well (normalised correlation).</summary>
    private static (int At, float Match) BestMatch(float[] x, float[] pattern, int from, int to)
    {
        double pp = 0;
        foreach (var p in pattern) pp += p * p;
        int best = from;
        double bestScore = double.NegativeInfinity;
        double xx = 0;
        for (int i = 0; i < pattern.Length && from + i < x.Length; i++) xx += x[from + i] * x[from + i];
        for (int k = from; k <= to && k + pattern.Length <= x.Length; k++)
        {
            if (k > from)
            {
                xx += x[k + pattern.Length - 1] * x[k + pattern.Length - 1] - x[k - 1] * x[k - 1];
            }
            double dot = 0;
            for (int i = 0; i < pattern.Length; i++) dot += x[k + i] * pattern[i];
            double score = dot / Math.Sqrt(Math.Max(xx, 1e-12) * pp);
            if (score > bestScore) { bestScore = score; best = k; }
        }
        return (best, (float)bestScore);
    }

    private static float[] ToRate(AudioClip clip)
    {
        Assert.True(clip.SampleRate % Rate == 0, $"{clip.Name} is at {clip.SampleRate} Hz");
        return Decimate(clip.Samples, clip.SampleRate / Rate);
    }

    /// <summary>Every <paramref name="factor"/> samples averaged into one (a crude low-pass, the same for the clips and the recording).</summary>
    private static float[] Decimate(float[] x, int factor)
    {
        var y = new float[x.Length / factor];
        for (int i = 0; i < y.Length; i++)
        {
            float s = 0;
            for (int j = 0; j < factor; j++) s += x[i * factor + j];
            y[i] = s / factor;
        }
        return y;
    }

    private static float Square(float[] x, int from, int to)
    {
        double s = 0;
        for (int i = from; i < to; i++) s += x[i] * x[i];
        return (float)s;
    }

    private static float Rms(float[] x, int from, int to) => to > from ? MathF.Sqrt(Square(x, from, to) / (to - from)) : 0f;
}

/// <summary>Needs a window and a private PulseAudio server to play into.</summary>
public sealed class RecordedSoundFactAttribute : FactAttribute
{
    public RecordedSoundFactAttribute()
    {
        if (TestDisplay.Unavailable is { } why) Skip = why;
        else if (PulseRecorder.Unavailable is { } no) Skip = no;
    }
}
