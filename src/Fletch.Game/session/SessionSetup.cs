using System.Numerics;

namespace Fletch.Game;

/// <summary>What a run of the game is built from. Null fields take the stored value or none.</summary>
public sealed record SessionSetup
{
    /// <summary>The level to play, stored under "Level" before the scene loads; the stored level when null.</summary>
    public int? Level { get; init; }

    /// <summary>The seed of the global random generator.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>The scene to load by name.</summary>
    public string Scene { get; init; } = GameSession.MainScene;

    /// <summary>The screen the scene is laid out for when it loads (a window sets its own size every frame after that).</summary>
    public Vector2 ScreenSize { get; init; } = GameSession.PortraitScreen;

    /// <summary>A recording to play back: its touches, keys and frame times, frame by frame.</summary>
    public TouchRecording? Replay { get; init; }

    /// <summary>Where this run's recording is written; the session closes it at the end.</summary>
    public TextWriter? Record { get; init; }

    /// <summary>Reads the preference store's JSON as the run starts (the level stored), for the recording's header; "{}" when null.</summary>
    public Func<string>? ReadPreferences { get; init; }

    /// <summary>The setup that plays <paramref name="replay"/> back as it was recorded: its seed, level and scene.</summary>
    public static SessionSetup Replaying(TouchRecording replay) => new()
    {
        Level = replay.Level,
        Seed = replay.Seed ?? 1,
        Scene = replay.Scene ?? GameSession.MainScene,
        Replay = replay,
    };
}
