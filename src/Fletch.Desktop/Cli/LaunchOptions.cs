namespace Fletch.Desktop.Cli;

public enum LaunchVerb { Play, Validate, Edit, Generate }

/// <summary>What the command line asked for. Null fields were not given.</summary>
public sealed record LaunchOptions
{
    public LaunchVerb Verb { get; init; } = LaunchVerb.Play;

    /// <summary>The level to play instead of the stored one (one-based).</summary>
    public int? Level { get; init; }

    /// <summary>Where preferences, the save file, the log and analytics go.</summary>
    public string? DataDir { get; init; }

    public int? Seed { get; init; }

    public bool Headless { get; init; }

    /// <summary>Play generated levels one after another (endless mode).</summary>
    public bool Endless { get; init; }

    /// <summary>Frames to run before the program exits on its own.</summary>
    public int? Frames { get; init; }

    public string? RecordPath { get; init; }

    public string? ReplayPath { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>Save the run's moments worth a picture into this folder (see ShotDirector).</summary>
    public string? ShotsFolder { get; init; }

    /// <summary>A scene to load by name instead of the game's main scene (for authors and tests).</summary>
    public string? Scene { get; init; }

    /// <summary>Log where the window's frame time goes, once per second.</summary>
    public bool Profile { get; init; }

    /// <summary>Arguments of the validate and edit verbs, as given.</summary>
    public IReadOnlyList<string> VerbArguments { get; init; } = [];

    /// <summary>The run ends by itself and prints the one-line JSON summary.</summary>
    public bool PrintsSummary => Headless || ReplayPath is not null;
}
