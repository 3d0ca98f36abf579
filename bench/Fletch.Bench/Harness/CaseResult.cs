namespace Fletch.Bench.Harness;

/// <summary>
/// The figures of one measured case, as written to results.json (the first seven members), plus
/// diagnostics that only the printed table shows.
/// </summary>
public sealed record CaseResult
{
    public required string Level { get; init; }
    public double FrameMeanMs { get; init; }
    public double FrameP99Ms { get; init; }
    /// <summary>Simulated seconds per real second of the measured frames.</summary>
    public double SimSpeed { get; init; }
    /// <summary>Bytes allocated per frame in the steady state (after the settle frames).</summary>
    public double AllocBytesPerFrame { get; init; }
    /// <summary>Load of the level in a warmed-up process (the second and later loads a player sees).</summary>
    public double LoadMs { get; init; }
    /// <summary>Peak working set of the process that ran the case, MiB.</summary>
    public double PeakMb { get; init; }

    // ---- diagnostics (table only) ----
    public int Frames { get; init; }
    public double FrameMaxMs { get; init; }
    /// <summary>Of the load: building the scene (the rest is its first frame, where levels activate and spawn).</summary>
    public double LoadBuildMs { get; init; }
    /// <summary>Garbage collections during the load.</summary>
    public int LoadCollections { get; init; }
    /// <summary>The first load in a fresh process, JIT included.</summary>
    public double ColdLoadMs { get; init; }
    /// <summary>Steady-state frames that allocated anything.</summary>
    public int AllocatingFrames { get; init; }
    public long LargestFrameAllocation { get; init; }
    public int Objects { get; init; }
    public int Colliders { get; init; }
    public int Gen0Collections { get; init; }
    public string Outcome { get; init; } = "";
    /// <summary>Cost of each part of the frame, mean ms, when the run was profiled.</summary>
    public IReadOnlyList<PhaseCost> Phases { get; init; } = [];
    /// <summary>The first steady-state allocations, by frame and part, when the run was profiled.</summary>
    public IReadOnlyList<string> AllocationSites { get; init; } = [];
}

/// <summary>One part of the frame: mean time and mean bytes allocated per measured frame.</summary>
public sealed record PhaseCost(string Phase, double MeanMs, double BytesPerFrame);
