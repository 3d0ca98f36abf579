namespace Fletch.Bench.Harness;

/// <summary>How long and how often a case is played.</summary>
public sealed record RunSettings
{
    /// <summary>Measured plays of the case after the warm-up play; the play with the median mean frame is reported.</summary>
    public int Repetitions { get; init; } = 3;

    /// <summary>Frames of the warm-up play (JIT tiers, first-use caches); it stops early when the case ends.</summary>
    public int WarmupFrames { get; init; } = 100_000;

    /// <summary>Least time the warm-up plays of a case other than a level take together (the runtime optimises hot code over the first seconds).</summary>
    public double WarmupMs { get; init; } = 3_000;

    /// <summary>
    /// Warm-up plays of a level, each of the whole measured length. The runtime only starts
    /// counting calls for its optimised tier after 100 ms without new methods to compile, and a
    /// level played at 50-100 times real speed keeps reaching new code (sections, the finish line,
    /// the finale, the next play's load), so its code is still largely unoptimised in the second
    /// play and settles only in about the fourth; in the window a level's frames run on optimised
    /// code after its first seconds. The first play's load is the cold load.
    /// </summary>
    public int LevelWarmupPlays { get; init; } = 4;

    /// <summary>Upper bound on the frames of one measured play.</summary>
    public int MaxFrames { get; init; } = 100_000;

    /// <summary>Frames after the load that are not counted for allocation (spawns, first transitions, pools growing).</summary>
    public int SettleFrames { get; init; } = 120;

    /// <summary>Also time the parts of each frame (costs a few timestamps a frame).</summary>
    public bool Profile { get; init; }

    public static RunSettings Full { get; } = new();

    /// <summary>One measured play; long enough for every authored level's replay to reach its end
    /// (the longest, level 24, runs 2,682 frames), so no level is measured without its finale.</summary>
    public static RunSettings Quick { get; } = new() { Repetitions = 1, WarmupFrames = 600, MaxFrames = 3000 };
}
