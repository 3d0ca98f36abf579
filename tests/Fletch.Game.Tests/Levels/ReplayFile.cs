/*
 * Converts a recording between its text form and a list of frames. Load checks the first line,
 * then lets each further line set a header value, add a frame or be skipped; Save writes the
 * header and frames in the form Load reads back. Numbers use the invariant culture both ways, so
 * the machine's locale cannot change the decimal point.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Fletch.Engine;

namespace Fletch.Game.Tests.Levels;

/// <summary>
/// A touch recording in the executable's replay format (<c>fletch --record/--replay</c>): a header
/// ("fletch-touches 1", seed, level, scene) and one line per frame with its frame time and the
/// touches read that frame (finger, phase, x, y, ';'). Kept here so that the level tests read the
/// committed replays without the desktop assembly.
/// </summary>
public sealed class ReplayFile
{
    public const string Magic = "fletch-touches 1";

    public int Seed { get; set; } = 1;
    public int Level { get; set; } = 1;
    public string Scene { get; set; } = "Main";
    public List<(float Dt, Touch[] Touches)> Frames { get; } = new();

    public static ReplayFile Load(string path)
    {
        var r = new ReplayFile();
        var lines = File.ReadAllLines(path);
        if (lines.Length == 0 || lines[0].Trim() != Magic) throw new InvalidDataException($"{path}: not a touch recording");
        foreach (var line in lines.Skip(1))
        {
            var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // Blank lines, # comments and prefs lines are dropped, so saving a loaded file does
            // not bring them back.
            if (f.Length == 0 || f[0].StartsWith('#') || f[0] == "prefs") continue;
            // Each continue goes on to the next line of the file; a line with no header word falls
            // out of the switch and is read as a frame.
            switch (f[0])
            {
                case "seed": r.Seed = int.Parse(f[1], CultureInfo.InvariantCulture); continue;
                case "level": r.Level = int.Parse(f[1], CultureInfo.InvariantCulture); continue;
                case "scene": r.Scene = f[1]; continue;
            }
            float dt = float.Parse(f[1], CultureInfo.InvariantCulture);
            // Two words come first (frame number and time), then five per touch, its ';' included.
            // "7 0.02 0 Began 270 300 ;" has 7 words, so (7 - 2) / 5 = 1 touch, starting at word
            // 2.
            var touches = new Touch[(f.Length - 2) / 5];
            for (int t = 0; t < touches.Length; t++)
            {
                int k = 2 + t * 5;
                touches[t] = new Touch(int.Parse(f[k], CultureInfo.InvariantCulture),
                    new Vector2(float.Parse(f[k + 2], CultureInfo.InvariantCulture), float.Parse(f[k + 3], CultureInfo.InvariantCulture)),
                    Enum.Parse<TouchPhase>(f[k + 1]));
            }
            r.Frames.Add((dt, touches));
        }
        return r;
    }

    public void Save(string path)
    {
        var sb = new StringBuilder();
        sb.Append(Magic).Append('\n');
        sb.Append("seed ").Append(Seed.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("level ").Append(Level.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("scene ").Append(Scene).Append('\n');
        for (int i = 0; i < Frames.Count; i++)
        {
            var (dt, touches) = Frames[i];
            // The number counts from 1, and Load ignores it: file order decides. The R format lets
            // each float parse back to the same value.
            sb.Append((i + 1).ToString(CultureInfo.InvariantCulture)).Append(' ').Append(dt.ToString("R", CultureInfo.InvariantCulture));
            foreach (var t in touches)
                sb.Append(' ').Append(t.FingerId.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(t.Phase)
                  .Append(' ').Append(t.Position.X.ToString("R", CultureInfo.InvariantCulture))
                  .Append(' ').Append(t.Position.Y.ToString("R", CultureInfo.InvariantCulture)).Append(" ;");
            sb.Append('\n');
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, sb.ToString());
    }
}
