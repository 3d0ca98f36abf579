using Fletch.Engine;
using Fletch.Game;

namespace Fletch.Desktop.Cli;

/// <summary>
/// <c>fletch validate [PATH]</c>: checks every scene, level, template, material, clip and controller file of a content
/// folder (the game's <c>content/</c> when PATH is left out), or one file, and prints a report per
/// file (see <see cref="ContentValidator"/>). Exit status 1 when anything is reported, 2 for a
/// mistake on the command line.
/// </summary>
public static class ValidateCommand
{
    public const string Usage = "usage: fletch validate [PATH]   (PATH: a content folder, or one scene, level, template, material, clip or controller file)";

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length > 1 || args.Any(a => a.StartsWith("--", StringComparison.Ordinal)))
        {
            if (args.Length == 1 && args[0] is "--help" or "-h") { stdout.WriteLine(Usage); return 0; }
            stderr.WriteLine("error: validate takes at most one PATH");
            stderr.WriteLine(Usage);
            return 2;
        }
        string root;
        string? only = null;
        var path = args.Length == 1 ? args[0] : Application.DataPath;
        if (Directory.Exists(path)) root = path;
        else if (File.Exists(path))
        {
            try
            {
                (root, only) = ContentLocation.Resolve(path);
            }
            catch (SceneEditException e)
            {
                stderr.WriteLine($"fletch validate: {e.Message}");
                return 2;
            }
        }
        else
        {
            stderr.WriteLine($"fletch validate: no folder or file '{path}'");
            return 2;
        }

        var report = ContentValidator.Validate(root, only);
        int problems = 0, bad = 0;
        foreach (var f in report.Files)
        {
            if (f.Problems.Count == 0)
            {
                stdout.WriteLine($"{f.File}: ok");
                continue;
            }
            bad++;
            problems += f.Problems.Count;
            stdout.WriteLine($"{f.File}: {f.Problems.Count} problem(s)");
            foreach (var p in f.Problems) stdout.WriteLine("  " + p);
        }
        foreach (var n in report.Notes) stdout.WriteLine("note: " + n);
        if (report.Files.Count == 0) stdout.WriteLine($"no scene, level, template, material, clip or controller files under {Path.GetFullPath(root)}");
        stdout.WriteLine(problems == 0
            ? $"checked {report.Files.Count} file(s): no problems"
            : $"checked {report.Files.Count} file(s): {problems} problem(s) in {bad} file(s)");
        return problems == 0 ? 0 : 1;
    }
}
