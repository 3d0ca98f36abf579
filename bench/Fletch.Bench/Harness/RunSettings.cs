namespace Fletch.Bench.Harness;

/// <summary>How long and how often a case is played.</summary>
public sealed record RunSettings
{
    /// <summary>Measured plays of the case after the warm-up play; the play with the median mean frame is reported.</summary>
    public int Repetitions { get; init; } = 3;

    /// <summary>Frames of the warm-up play (JIT tiers, first-use caches); it stops early when the case ends.</summary>
    public int WarmupFrames { get; init; } = 100_000;

    /// <summary>Upper bound on the frames of one measured play.</summary>
    public int MaxFrames { get; init; } = 100_000;

    /// <summary>Frames after the load that are not counted for allocation (spawns, first transitions, pools growing).</summary>
    public int SettleFrames { get; init; } = 120;

    /// <summary>Also time the parts of each frame (costs a few timestamps a frame).</summary>
    public bool Profile { get; init; }

    public static RunSettings Full { get; } = new();

    /// <summary>
    /// One measured play of at most 2,400 frames. The warm-up plays as far as the measured play
    /// does, as in the full run: with a shorter one, everything the process did for the first time
    /// after it (the finish line, the final throw, the save: JIT stubs, lazily made caches) landed
    /// in the measured frames and counted as steady-state allocation.
    /// </summary>
    public static RunSettings Quick { get; } = new() { Repetitions = 1, WarmupFrames = 2400, MaxFrames = 2400 };
}
