using Fletch.Bench.Cases;
using Fletch.Bench.Harness;
using Fletch.Engine;
using Fletch.Game;

namespace Fletch.Bench.BarePhysics;

/// <summary>The engine's physics phase against the bare Jitter2 replay of the same world, mean ms per frame.</summary>
public sealed record PhysicsResult
{
    public double EngineMs { get; init; }
    public double BareMs { get; init; }
    public double Ratio => BareMs > 0 ? EngineMs / BareMs : 0;
    public string Detail { get; init; } = "";
    public string? NotMeasured { get; init; }

    public static PhysicsResult Skipped(string reason) => new() { NotMeasured = reason };
}

/// <summary>
/// Plays the stress case in fresh hosts with the recorder around the engine's physics (once to warm
/// up, then three measured plays), then replays the median play's recording in a bare Jitter2
/// world (once to warm up, then three measured replays); each side is the median of its three. Both sides count the frames
/// after the settle frames; the engine's side is its physics system's steps only (the pose sync,
/// the step, the write-back, the contact and trigger dispatch), not the game's hooks around them.
/// </summary>
public static class PhysicsComparison
{
    public const string Prefix = "PHYSICS ";

    /// <summary>Larger than a desktop processor's last-level cache, so a sweep of it leaves nothing of the last step there.</summary>
    private const int ColdSweepBytes = 64 << 20;

    /// <summary>Measured plays of each side; the median of their means stands for the side.</summary>
    private const int Repetitions = 3;

    public static PhysicsResult Run(StressCase c, int settle)
    {
        // The engine's side gets a warm-up play in a fresh host too, as the bare side gets a
        // warm-up replay: the measured plays then run the same optimised code the bare ones do,
        // not code still on its way through the JIT's tiers.
        var (first, f) = Play(c);
        var plays = new List<PhysicsRecording>();
        for (int i = 0; i < Repetitions; i++) plays.Add(Play(c).rec);
        int measured = Math.Max(1, f - settle);
        double EngineMs(PhysicsRecording r)
        {
            double sum = 0;
            foreach (var s in r.Steps)
                if (s.frame > settle) sum += s.engineMs;
            return sum / measured;
        }
        double Ms(double[] perFrame)
        {
            double sum = 0;
            for (int i = settle + 1; i < perFrame.Length; i++) sum += perFrame[i];
            return sum / measured;
        }
        // Every play gives the same steps (same seed, same input); the median one is replayed.
        var rec = plays.OrderBy(EngineMs).ElementAt(plays.Count / 2);
        var engine = plays.Select(EngineMs).ToArray();

        int bodies = 0, kinematic = 0;
        long overlaps = 0;
        float poseError = 0f;
        using (var warm = new BareJitterReplay(rec)) warm.Run();
        var bare = new double[Repetitions];
        for (int i = 0; i < Repetitions; i++)
        {
            using var replay = new BareJitterReplay(rec);
            bare[i] = Ms(replay.Run());
            bodies = replay.Bodies;
            kinematic = replay.KinematicBodies;
            overlaps = replay.Overlaps;
            poseError = replay.MaxPoseError();
        }
        double placed;
        using (var replay = new BareJitterReplay(rec, teleport: true)) placed = Ms(replay.Run());
        double cold;
        using (var replay = new BareJitterReplay(rec, sweepBytes: ColdSweepBytes)) cold = Ms(replay.Run());
        string Spread(double[] v) => $"{v.Min():0.###}-{v.Max():0.###} ms";
        return new PhysicsResult
        {
            EngineMs = Median(engine),
            BareMs = Median(bare),
            Detail = $"{c.Id}: {f} frames ({measured} measured), {rec.Steps.Count} steps, median of {Repetitions} plays a side " +
                     $"(engine {Spread(engine)}, bare {Spread(bare)}); engine {rec.EngineColliders} colliders at the first step" +
                     $"{(rec.LateColliders > 0 ? $", {rec.LateColliders} more by the end (not in the replay)" : "")}; " +
                     $"bare world {bodies} bodies ({kinematic} kinematic, {rec.SimulatedBodies.Count} dynamic), {overlaps} trigger overlaps found, " +
                     $"kinematic bodies at most {poseError:0.####} m from their objects at the end; " +
                     $"the same world with moved colliders placed instead of steered: {placed:0.###} ms; " +
                     $"the engine's first play in the process (its code still going through the JIT's tiers): {EngineMs(first):0.###} ms; " +
                     $"steered, with {ColdSweepBytes >> 20} MB of memory written before each step (nothing of the last step left in the caches): {cold:0.###} ms",
        };
    }

    private static double Median(double[] values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted[sorted.Length / 2];
    }

    /// <summary>Plays the case once in a fresh host with the recorder around the engine's physics.</summary>
    private static (PhysicsRecording rec, int frames) Play(StressCase c)
    {
        using var host = new HeadlessHost(GameModule.Headless(c.HostOptions()));
        var rec = PhysicsRecording.Attach(host.World);
        c.Load(host);
        host.World.Frame(c.BeforeFrame(host, 0));
        int f = 0;
        while (true)
        {
            float dt = c.BeforeFrame(host, f + 1);
            rec.Frame = f + 1;
            host.World.Frame(dt);
            f++;
            if (c.Finished(host, f)) break;
        }
        rec.CountLateColliders(host.World.GetSystem<PhysicsSystem>()!);
        return (rec, f);
    }
}
