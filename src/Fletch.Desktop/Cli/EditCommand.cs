/*
 * Runs the edit verb in two stages with separate error handling. The first reads the arguments
 * into local variables, and any FormatException there prints the message with the usage text and
 * returns 2. The second passes them as one request to SceneEditSession.Run, prints its notes and
 * the files written, and returns 1 for the failures it expects. No file is opened for editing
 * until the whole command line has been accepted.
 */
using System.Globalization;
using Fletch.Engine;
using Fletch.Game;

namespace Fletch.Desktop.Cli;

/// <summary>
/// <c>fletch edit FILE [--set "Obj/Path:Component.Field=value" ...] [--frames N] [--out PATH] [--content DIR] [--data-dir DIR]</c>:
/// opens a scene or level file in edit mode, sets the fields, runs the frames the request flags
/// need and writes the file back (see <see cref="SceneEditSession"/>). Exit status 0 when done,
/// 1 when the file or the request is at fault, 2 for a mistake on the command line.
/// </summary>
public static class EditCommand
{
    public const string Usage =
        """
        usage: fletch edit FILE [--set "Obj/Path:Component.Field=value" ...] [--frames N] [--out PATH]
                          [--content DIR] [--data-dir DIR]

          FILE                   a scene, level or template file (a path, or relative to content/)
          --set SPEC             set a field before the frames run; SPEC names the object by its
                                 names from a root (Levels/Level_3/Runway) or its id in the file,
                                 then the component (TileChilds, or TileChilds#2 for the second),
                                 the field and a value written as in the file (true, 12, [0, 1, 2],
                                 {"ref": "enemy-07"}; a bare word for text and enum fields)
          --frames N             frames to run after setting (default 3)
          --out PATH             write the edited file there instead of in place
          --content DIR          the content folder template paths are relative to (found from FILE)
          --data-dir DIR         the data folder of the save file for the save helper's requests
                                 (default: a temporary folder; the player's save is left alone)
        """;

    /// <summary>
    /// Binds the command to the console; the overload below does the work and takes its writers as
    /// parameters, so output can be captured.
    /// </summary>
    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // Options left out stay null and are passed on as null; only FILE is required.
        string? file = null, outPath = null, content = null, dataDir = null;
        int frames = SceneEditRequest.DefaultFrames;
        var sets = new List<FieldEdit>();
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                string a = args[i];
                // Moves i onto the value, and the loop's own i++ then steps past it. Unlike the
                // main command line, it accepts a value that starts with `--`. A missing or blank
                // one throws.
                string Value() => i + 1 >= args.Length ? throw new FormatException($"{a} needs a value")
                    : string.IsNullOrWhiteSpace(args[i + 1]) ? throw new FormatException($"{a} needs a value, not an empty text")
                    : args[++i];
                switch (a)
                {
                    // Edits are kept in the order given. A FormatException from parsing the spec
                    // lands in the catch below and so counts as a command line mistake.
                    case "--set": sets.Add(FieldEdit.Parse(Value())); break;
                    case "--frames":
                        var v = Value();
                        // NumberStyles.None allows digits only, so `-1`, `+3` and ` 3` are
                        // refused, while 0 is accepted and asks for no frames.
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out frames))
                            throw new FormatException($"--frames needs a whole number of 0 or more, not '{v}'");
                        break;
                    case "--out": outPath = Value(); break;
                    case "--content": content = Value(); break;
                    case "--data-dir": dataDir = Value(); break;
                    // Help returns at once with status 0, so arguments after it are not looked at;
                    // a mistake before it has already thrown.
                    case "--help" or "-h":
                        stdout.WriteLine(Usage);
                        return 0;
                    default:
                        // The option test comes before the FILE test so that a mistyped option is
                        // named as such. Only a double dash counts: `-x` would be taken as the
                        // FILE.
                        if (a.StartsWith("--", StringComparison.Ordinal)) throw new FormatException($"unknown option '{a}'");
                        if (file is not null) throw new FormatException($"one FILE at a time ('{file}' and '{a}')");
                        if (string.IsNullOrWhiteSpace(a)) throw new FormatException("FILE is an empty text");
                        file = a;
                        break;
                }
            }
            if (file is null) throw new FormatException("edit needs a FILE");
        }
        catch (FormatException e)
        {
            stderr.WriteLine("error: " + e.Message);
            stderr.WriteLine(Usage);
            return 2;
        }

        try
        {
            var result = SceneEditSession.Run(new SceneEditRequest { File = file, ContentRoot = content, Sets = sets, Frames = frames, OutPath = outPath, DataFolder = dataDir });
            foreach (var note in result.Notes) stdout.WriteLine(note);
            // An edit that writes nothing is still a success: it says so and returns 0.
            if (result.Written.Count == 0) stdout.WriteLine($"{file}: no change");
            foreach (var w in result.Written) stdout.WriteLine($"wrote {w}");
            return 0;
        }
        catch (SceneEditException e)
        {
            stderr.WriteLine($"fletch edit: {e.Message}");
            return 1;
        }
        catch (IOException e)
        {
            stderr.WriteLine($"fletch edit: {e.Message}");
            return 1;
        }
        catch (UnauthorizedAccessException e)
        {
            stderr.WriteLine($"fletch edit: {e.Message}");
            return 1;
        }
    }
}
