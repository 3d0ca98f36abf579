using System.Globalization;
using Fletch.Engine;
using Fletch.Game;

namespace Fletch.Desktop.Cli;

/// <summary>
/// <c>fletch generate --seed N --difficulty D --out FILE</c>: lays out a level from the course
/// segments, keeps the first layout that the route pilot completes and a hands-off flight
/// loses, and writes it as a canonical level file (atomically). Prints one JSON line with the
/// layout's facts. Exit status 1 when no layout passed, 2 for a mistake on the command line.
/// </summary>
public static class GenerateCommand
{
    public const string Usage = "usage: fletch generate --seed N --difficulty D --out FILE   (D from 1 to 5)";

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        int? seed = null, difficulty = null;
        string? output = null;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                string a = args[i];
                if (a is "--help" or "-h") { stdout.WriteLine(Usage); return 0; }
                if (i + 1 >= args.Length) throw new FormatException($"{a} needs a value");
                string v = args[++i];
                switch (a)
                {
                    case "--seed": seed = Int(a, v); break;
                    case "--difficulty": difficulty = Int(a, v); break;
                    case "--out": output = v; break;
                    default: throw new FormatException($"unknown argument '{a}'");
                }
            }
            if (seed is null || difficulty is null || output is null) throw new FormatException("--seed, --difficulty and --out are all needed");
            if (difficulty is < LevelGenerator.MinDifficulty or > LevelGenerator.MaxDifficulty)
                throw new FormatException($"--difficulty is {LevelGenerator.MinDifficulty} to {LevelGenerator.MaxDifficulty}, not {difficulty}");
        }
        catch (FormatException e)
        {
            stderr.WriteLine("error: " + e.Message);
            stderr.WriteLine(Usage);
            return 2;
        }
        try
        {
            var catalogue = CourseSegment.LoadAll();
            var (level, proof, attempt) = LevelProof.Generate(catalogue, seed.Value, difficulty.Value);
            var text = GeneratedLevelSource.CanonicalText(level);
            var full = Path.GetFullPath(output);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            AtomicFile.WriteAllText(full, text);
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"out\": \"{full.Replace("\\", "\\\\").Replace("\"", "\\\"")}\", \"seed\": {seed}, \"difficulty\": {difficulty}, \"attempt\": {attempt}, \"finish_z\": {level.FinishZ}, \"route_score\": {(int)proof.RouteScore}}}"));
            return 0;
        }
        catch (Exception e) when (e is InvalidOperationException or InvalidDataException or SceneLoadException or IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine("error: " + e.Message);
            return 1;
        }
    }

    private static int Int(string flag, string v) =>
        int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : throw new FormatException($"{flag} needs a whole number, not '{v}'");
}
