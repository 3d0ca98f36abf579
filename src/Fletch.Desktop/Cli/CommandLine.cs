/*
 * Turns the argument array into one LaunchOptions value, or throws a UsageException whose message
 * names the mistake. A verb in first place ends the parsing at once and hands its remaining
 * arguments on unread. Otherwise a single index walks the array: the loop takes an option and the
 * local functions take its value, so both move the same position. Rules that involve two options
 * are checked only after the loop, which lets the options come in any order.
 */
using System.Globalization;

namespace Fletch.Desktop.Cli;

/// <summary>Parses the command line. A mistake gives a message for the player and exit status 2.</summary>
public static class CommandLine
{
    public const string Usage =
        """
        usage: fletch [options]
               fletch validate [PATH]
               fletch edit FILE ...
               fletch generate --seed N --difficulty D --out FILE

          --level N              play level N instead of the stored one (N >= 1)
          --data-dir DIR         keep preferences, save file, log and analytics in DIR
          --seed N               seed the global random generator
          --endless              play generated levels one after another
          --headless             run without a window at a fixed 1/60 s per frame (needs --frames or --replay)
          --frames N             run N frames, then exit
          --record FILE          record the touches of the run, frame by frame
          --replay FILE          play recorded touches back
          --screenshot PATH      with --frames N: save a PNG of the last frame, then exit
          --shots DIR            in the window: save the start, a multi-kill, an explosion, the tower,
                                 the meter, the landing and the star panel as DIR/NAME.png
          --scene NAME           load the named scene instead of the main one
          --profile              log where the window's frame time goes, once per second
          --help                 show this text
          --version              print the version and the commit it was built from
        """;

    /// <summary>
    /// Carries the text for the player. A request for help also arrives as this exception, with an
    /// empty message, so a catcher can tell it from a mistake.
    /// </summary>
    public sealed class UsageException(string message) : Exception(message);

    /// <summary>Parses <paramref name="args"/>; throws <see cref="UsageException"/> with a readable message.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        int i = 0;
        // The `or` joins the three patterns, not the conditions, so the count check guards all of
        // them and an empty array never reaches args[0]. A verb is recognised in first place only;
        // later it is an unknown argument.
        if (args.Count > 0 && args[0] is "validate" or "edit" or "generate")
        {
            var verb = args[0] switch { "validate" => LaunchVerb.Validate, "edit" => LaunchVerb.Edit, _ => LaunchVerb.Generate };
            if (verb == LaunchVerb.Edit && args.Count < 2) throw new UsageException("edit needs at least one FILE");
            // Nothing after the verb is checked here except that edit has at least one argument.
            return o with { Verb = verb, VerbArguments = args.Skip(1).ToArray() };
        }
        while (i < args.Count)
        {
            string a = args[i++];
            string Value()
            {
                // A following option is not swallowed as a value: `--frames --headless` fails with
                // "--frames needs a value". A single dash passes, which lets `--seed -5` through.
                if (i >= args.Count || args[i].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{a} needs a value");
                return args[i++];
            }
            string PathValue()
            {
                string v = Value();
                if (string.IsNullOrWhiteSpace(v)) throw new UsageException($"{a} needs a path, not an empty text");
                return v;
            }
            // Reads a whole number no smaller than min. Text beyond the range of int, such as
            // 3000000000, fails in TryParse and is reported as not a whole number, while `--frames
            // 0` parses and then fails the minimum of 1.
            int Int(int min)
            {
                string v = Value();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
                    throw new UsageException($"{a} needs a whole number, not '{v}'");
                if (n < min) throw new UsageException($"{a} must be at least {min}, not {n}");
                return n;
            }
            // Each arm replaces o with a changed copy, so an option given twice keeps its last
            // value. The arm's call to Int, Value or PathValue also moves i past the value.
            o = a switch
            {
                "--level" => o with { Level = Int(1) },
                "--data-dir" => o with { DataDir = PathValue() },
                "--seed" => o with { Seed = Int(int.MinValue) },
                "--headless" => o with { Headless = true },
                "--endless" => o with { Endless = true },
                "--frames" => o with { Frames = Int(1) },
                "--record" => o with { RecordPath = PathValue() },
                "--replay" => o with { ReplayPath = PathValue() },
                "--screenshot" => o with { ScreenshotPath = PathValue() },
                "--shots" => o with { ShotsFolder = PathValue() },
                "--scene" => o with { Scene = Value() },
                "--profile" => o with { Profile = true },
                "--help" or "-h" => throw new UsageException(""),
                _ => throw new UsageException($"unknown argument '{a}'"),
            };
        }
        // Either limit is enough: a frame count, or a replay file.
        if (o.Headless && o.Frames is null && o.ReplayPath is null)
            throw new UsageException("--headless needs --frames N or --replay FILE (it would never end)");
        if (o.ScreenshotPath is not null && o.Headless)
            throw new UsageException("--screenshot needs the window; drop --headless");
        if (o.ShotsFolder is not null && o.Headless)
            throw new UsageException("--shots needs the window; drop --headless");
        if (o.ScreenshotPath is not null && o.Frames is null)
            throw new UsageException("--screenshot needs --frames N (the frame to capture)");
        // Full paths are compared, so `a.rec` and `./a.rec` count as the same file. The comparison
        // is case-sensitive and does not follow links.
        if (o.RecordPath is not null && o.ReplayPath is not null
            && Path.GetFullPath(o.RecordPath) == Path.GetFullPath(o.ReplayPath))
            throw new UsageException("--record and --replay name the same file");
        return o;
    }
}
