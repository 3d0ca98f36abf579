using System.Globalization;
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// The touches of a run, frame by frame, with the frame times, seed, level and scene, so that a
/// replay steps the world exactly as the recorded run did. Text, one frame a line:
/// <code>
/// fletch-touches 1
/// seed 7
/// level 3
/// scene main
/// prefs {"ints":{"Level":3}}
/// 1 0.016666668 0 Began 120 300 ;
/// 2 0.016666668 0 Moved 121.5 302 ;
/// 3 0.016666668 key Space
/// </code>
/// A frame line is its number, its frame time, then per touch its finger, phase, x and y (pixels,
/// y up) and a closing ';', then per key pressed "key" and its name (Space, P, Escape). Floats
/// are written in their shortest round-trip form. A header line may be left out: the run then
/// takes the command line's value or the default. The window records in this format
/// (<c>fletch --record</c>), and the executable, the bench and the tests read content/replays through
/// this one parser.
/// </summary>
public sealed class TouchRecording
{
    public const string Magic = "fletch-touches 1";

    public int? Seed { get; set; }
    public int? Level { get; set; }
    public string? Scene { get; set; }
    /// <summary>The preference store's JSON at the start of the recorded run.</summary>
    public string? Preferences { get; set; }
    public List<RecordedFrame> Frames { get; } = new();

    public sealed class FormatException(string message) : Exception(message);

    /// <summary>A replay of every level is well under a megabyte; past this a file is not one.</summary>
    public const long SizeLimit = 64L << 20;

    public static TouchRecording Load(string path)
    {
        if (DataFiles.KindOf(path) == FileKind.Missing) throw new FormatException($"replay file '{path}' not found");
        string text;
        try
        {
            text = DataFiles.ReadText(path, SizeLimit);
        }
        catch (DataFileException e)
        {
            throw new FormatException("replay file " + e.Message);
        }
        return Parse(new StringReader(text), path);
    }

    public static TouchRecording Parse(TextReader reader, string name)
    {
        var rec = new TouchRecording();
        int lineNo = 0;
        string? line = reader.ReadLine();
        lineNo++;
        if (line?.Trim() != Magic) throw new FormatException($"{name}: not a touch recording (the first line must be '{Magic}')");
        while ((line = reader.ReadLine()) is not null)
        {
            lineNo++;
            FormatException Bad(string why) => new($"{name} line {lineNo}: {why}");
            if (line.StartsWith("prefs ", StringComparison.Ordinal)) { rec.Preferences = CheckedPreferences(line[6..], Bad); continue; }
            var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (f.Length == 0 || f[0].StartsWith('#')) continue;
            switch (f[0])
            {
                case "seed": rec.Seed = ParseInt(f, 1, Bad); continue;
                case "level": rec.Level = ParseInt(f, 1, Bad); continue;
                case "scene": rec.Scene = f.Length == 2 && IsSceneName(f[1]) ? f[1] : throw Bad("scene needs one name (letters, digits, '-', '_' and '/', no '..')"); continue;
            }
            int frame = ParseInt(f, 0, Bad);
            if (frame != rec.Frames.Count + 1) throw Bad($"expected frame {rec.Frames.Count + 1}, found {frame}");
            if (f.Length < 2) throw Bad("a frame line is: number, frame time, then finger phase x y ; per touch and key NAME per key");
            float dt = ParseFloat(f[1], Bad);
            if (dt < 0f) throw Bad("negative frame time");
            var touches = new List<Touch>();
            var keys = new List<Key>();
            for (int k = 2; k < f.Length;)
            {
                if (f[k] == "key")
                {
                    if (k + 1 >= f.Length || !Enum.TryParse<Key>(f[k + 1], ignoreCase: false, out var key) || !Enum.IsDefined(key))
                        throw Bad($"unknown key '{(k + 1 < f.Length ? f[k + 1] : "")}'");
                    keys.Add(key);
                    k += 2;
                    continue;
                }
                if (keys.Count > 0) throw Bad("the touches come before the keys");
                if (k + 5 > f.Length) throw Bad("a frame line is: number, frame time, then finger phase x y ; per touch and key NAME per key");
                int finger = ParseInt(f, k, Bad);
                if (!Enum.TryParse<TouchPhase>(f[k + 1], ignoreCase: false, out var phase) || !Enum.IsDefined(phase))
                    throw Bad($"unknown touch phase '{f[k + 1]}'");
                touches.Add(new Touch(finger, new Vector2(ParseFloat(f[k + 2], Bad), ParseFloat(f[k + 3], Bad)), phase));
                if (f[k + 4] != ";") throw Bad("a touch ends with ';'");
                k += 5;
            }
            rec.Frames.Add(new RecordedFrame(dt, touches, keys));
        }
        return rec;
    }

    /// <summary>A scene name names a file inside the content's scene folder: no climbing out.</summary>
    private static bool IsSceneName(string s)
        => !Path.IsPathRooted(s) && s.Split('/').All(part => part.Length > 0 && part != "." && part != ".."
            && part.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.'));

    /// <summary>The preferences line must be one JSON object: it becomes the replay's preferences file.</summary>
    private static string CheckedPreferences(string json, Func<string, FormatException> bad)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != System.Text.Json.JsonValueKind.Object) throw bad("prefs is not a JSON object");
        }
        catch (System.Text.Json.JsonException e)
        {
            throw bad("prefs is not JSON: " + e.Message);
        }
        return json;
    }

    private static int ParseInt(string[] f, int i, Func<string, FormatException> bad)
    {
        if (i >= f.Length || !int.TryParse(f[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
            throw bad($"expected a whole number at field {i + 1}");
        return v;
    }

    private static float ParseFloat(string s, Func<string, FormatException> bad)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw bad($"'{s}' is not a number");
        return v;
    }

    /// <summary>The header lines: the magic line, then those of the seed, level, scene and preferences that are given.</summary>
    public static void WriteHeader(TextWriter w, int? seed, int? level, string? scene, string? preferencesJson)
    {
        w.WriteLine(Magic);
        if (seed is { } s) w.WriteLine($"seed {s.ToString(CultureInfo.InvariantCulture)}");
        if (level is { } l) w.WriteLine($"level {l.ToString(CultureInfo.InvariantCulture)}");
        if (scene is not null) w.WriteLine($"scene {scene}");
        if (preferencesJson is not null) w.WriteLine($"prefs {preferencesJson.ReplaceLineEndings(" ")}");
    }

    /// <summary>The whole recording as text, with '\n' line ends on every platform.</summary>
    public string Text()
    {
        var w = new StringWriter(CultureInfo.InvariantCulture) { NewLine = "\n" };
        WriteHeader(w, Seed, Level, Scene, Preferences);
        for (int i = 0; i < Frames.Count; i++) WriteFrame(w, i + 1, Frames[i].DeltaTime, Frames[i].Touches, Frames[i].Keys);
        return w.ToString();
    }

    /// <summary>Writes the recording to <paramref name="path"/> atomically, making its folder.</summary>
    public void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        AtomicFile.WriteAllText(path, Text());
    }

    public static void WriteFrame(TextWriter w, int frame, float dt, IReadOnlyList<Touch> touches, IReadOnlyList<Key> keys)
    {
        w.Write(frame.ToString(CultureInfo.InvariantCulture));
        w.Write(' ');
        w.Write(dt.ToString("R", CultureInfo.InvariantCulture));
        foreach (var t in touches)
        {
            w.Write(' ');
            w.Write(t.FingerId.ToString(CultureInfo.InvariantCulture));
            w.Write(' ');
            w.Write(t.Phase.ToString());
            w.Write(' ');
            w.Write(t.Position.X.ToString("R", CultureInfo.InvariantCulture));
            w.Write(' ');
            w.Write(t.Position.Y.ToString("R", CultureInfo.InvariantCulture));
            w.Write(" ;");
        }
        foreach (var k in keys)
        {
            w.Write(" key ");
            w.Write(k.ToString());
        }
        w.WriteLine();
    }
}
