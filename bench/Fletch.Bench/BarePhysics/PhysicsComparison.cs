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
/// Plays the stress case in a fresh host with the recorder around the engine's physics and replays
/// the recording in a bare Jitter2 world, once each to warm up; then three more plays, each in a
/// fresh host, take turns with three more replays of the recording. Each side is the median of its
/// three. Both sides count the frames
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
        // The engine's side gets a warm-up play in a fresh host, as the bare side gets a warm-up
        // replay: the measured runs then use the same optimised code, not code still on its way
        // through the JIT's tiers. The measured runs take turns (engine, bare, engine, bare...) so
        // that both sides meet the same load on a shared machine.
        var (rec, f) = Play(c);
        double firstPlay = EngineMs(rec, settle, f);
        using (var warm = new BareJitterReplay(rec)) warm.Run();
        var engine = new double[Repetitions];
        var bare = new double[Repetitions];
        int bodies = 0, kinematic = 0;
        long overlaps = 0;
        float poseError = 0f;
        bool sameSteps = true;
        for (int i = 0; i < Repetitions; i++)
        {
            var (play, frames) = Play(c);
            engine[i] = EngineMs(play, settle, frames);
            sameSteps &= frames == f && SameSteps(play, rec);
            using var replay = new BareJitterReplay(rec);
            bare[i] = Ms(replay.Run(), settle, f);
            bodies = replay.Bodies;
            kinematic = replay.KinematicBodies;
            overlaps = replay.Overlaps;
            poseError = replay.MaxPoseError();
        }
        int measured = Math.Max(1, f - settle);
        double placed;
        using (var replay = new BareJitterReplay(rec, teleport: true)) placed = Ms(replay.Run(), settle, f);
        double cold;
        using (var replay = new BareJitterReplay(rec, sweepBytes: ColdSweepBytes)) cold = Ms(replay.Run(), settle, f);
        string Spread(double[] v) => $"{v.Min():0.###}-{v.Max():0.###} ms";
        return new PhysicsResult
        {
            EngineMs = Median(engine),
            BareMs = Median(bare),
            Detail = $"{c.Id}: {f} frames ({measured} measured), {rec.Steps.Count} steps, median of {Repetitions} plays a side taking turns " +
                     $"(engine {Spread(engine)}, bare {Spread(bare)}){(sameSteps ? "" : "; THE ENGINE'S PLAYS DIFFERED IN THEIR STEPS")}; engine {rec.EngineColliders} colliders at the first step" +
                     $"{(rec.LateColliders > 0 ? $", {rec.LateColliders} more by the end (not in the replay)" : "")}; " +
                     $"bare world {bodies} bodies ({kinematic} kinematic, {rec.SimulatedBodies.Count} dynamic), {overlaps} trigger overlaps found, " +
                     $"kinematic bodies at most {poseError:0.####} m from their objects at the end; " +
                     $"the same world with moved colliders placed instead of steered: {placed:0.###} ms; " +
                     $"the engine's first play in the process (its code still going through the JIT's tiers): {firstPlay:0.###} ms; " +
                     $"steered, with {ColdSweepBytes >> 20} MB of memory written before each step (nothing of the last step left in the caches): {cold:0.###} ms",
        };
    }

    /// <summary>The engine's physics per frame (ms) over the frames after the settle frames.</summary>
    private static double EngineMs(PhysicsRecording r, int settle, int frames)
    {
        double sum = 0;
        foreach (var s in r.Steps)
            if (s.frame > settle) sum += s.engineMs;
        return sum / Math.Max(1, frames - settle);
    }

    /// <summary>The bare replay's time per frame (ms) over the frames after the settle frames.</summary>
    private static double Ms(double[] perFrame, int settle, int frames)
    {
        double sum = 0;
        for (int i = settle + 1; i < perFrame.Length; i++) sum += perFrame[i];
        return sum / Math.Max(1, frames - settle);
    }

    private static bool SameSteps(PhysicsRecording a, PhysicsRecording b)
    {
        if (a.Steps.Count != b.Steps.Count) return false;
        for (int i = 0; i < a.Steps.Count; i++)
            if (a.Steps[i].frame != b.Steps[i].frame || a.Steps[i].dt != b.Steps[i].dt) return false;
        return true;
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
