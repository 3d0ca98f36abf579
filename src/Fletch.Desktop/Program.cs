/*
 * Turns the command line into one action and its exit code. Parsing yields LaunchOptions, whose
 * Verb selects validating, editing, generating or, by default, playing. Version, usage and
 * content-path exits return before HostComposition.Apply runs, and the verbs run after it.
 */
using Fletch.Desktop.Cli;
using Fletch.Desktop.Hosting;

namespace Fletch.Desktop;

public static class Program
{
    public const int ExitUsage = 2;

    public static int Main(string[] args)
    {
        if (args is ["--version"])
        {
            Console.Out.WriteLine(Platform.BuildInfo.VersionLine);
            return 0;
        }
        LaunchOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLine.UsageException e)
        {
            // A UsageException with an empty message prints only the usage text and exits 0; with
            // a message, the error line comes first and the exit code is 2.
            if (e.Message.Length > 0) Console.Error.WriteLine("error: " + e.Message);
            Console.Error.WriteLine(CommandLine.Usage);
            return e.Message.Length > 0 ? ExitUsage : 0;
        }
        // Checked ahead of the switch, so a reported problem stops the authoring verbs as well as
        // play.
        if (Fletch.Engine.ContentPaths.ContentVariableProblem() is { } problem)
        {
            Console.Error.WriteLine("error: " + problem);
            return Launcher.ExitContent;
        }
        // The authoring verbs write content files: their texts (a stickman's "5.5m", a tile's
        // "1.2X") must not take the author's decimal separator.
        if (options.Verb != LaunchVerb.Play)
            System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        HostComposition.Apply();
        switch (options.Verb)
        {
            case LaunchVerb.Validate:
                return ValidateCommand.Run(options.VerbArguments.ToArray());
            case LaunchVerb.Edit:
                return EditCommand.Run(options.VerbArguments.ToArray());
            case LaunchVerb.Generate:
                return GenerateCommand.Run(options.VerbArguments.ToArray());
            default:
                return Launcher.Play(options);
        }
    }
}
