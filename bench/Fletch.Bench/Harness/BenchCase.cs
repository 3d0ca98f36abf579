using Fletch.Engine;
using Fletch.Game;

namespace Fletch.Bench.Harness;

public enum CaseKind { Level, Stress }

/// <summary>
/// One thing to measure: a scene to load into a fresh headless host and the input to play on
/// it, frame by frame, until it says it is done. The harness times the load (the scene build and
/// its first frame, where levels activate and spawn), then every later frame.
/// </summary>
public abstract class BenchCase
{
    /// <summary>The name in the table and in results.json ("level-3", "stress", "fixture-2").</summary>
    public abstract string Id { get; }

    public abstract CaseKind Kind { get; }

    /// <summary>What the case is, in a few words, for the table's notes.</summary>
    public abstract string Description { get; }

    /// <summary>The options of the host the case runs in (seed, scene sources, preferences).</summary>
    public virtual HeadlessOptions HostOptions() => new() { Seed = 1 };

    /// <summary>Builds the scene (timed as part of the load, with the first frame).</summary>
    public abstract void Load(HeadlessHost host);

    /// <summary>Sets the input of frame <paramref name="frame"/> (1 is the first frame after the load's) and returns its frame time.</summary>
    public virtual float BeforeFrame(HeadlessHost host, int frame) => GameSession.FrameTime;

    /// <summary>True when frame <paramref name="frame"/> was the last one to measure.</summary>
    public abstract bool Finished(HeadlessHost host, int frame);

    /// <summary>How the run ended, for the table ("finished", "game over", "replay ended").</summary>
    public virtual string Outcome(HeadlessHost host, int frames) => $"{frames} frames";
}
