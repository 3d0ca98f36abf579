using System.Diagnostics;
using Fletch.Engine;
using Fletch.Game;

namespace Fletch.Bench.Harness;

/// <summary>
/// Plays a case headless and measures it: the load (scene build plus first frame), then each
/// frame's cost with a stopwatch and its allocations with the runtime's per-thread allocation
/// counter (the engine runs on one thread; Jitter is set single-threaded). One warm-up play in a
/// fresh host first (its load is the cold load; a level has several, see
/// <see cref="RunSettings.LevelWarmupPlays"/>, and other cases play on while the runtime is still
/// optimising their code), then the measured plays, each in a fresh host with
/// the same seed and input, so each sees the same frames.
/// </summary>
public sealed class FrameRunner(RunSettings settings)
{
    public CaseResult Run(BenchCase c)
    {
        long warmStart = Stopwatch.GetTimestamp();
        var warm = Play(c, c.Kind == CaseKind.Level ? settings.MaxFrames : settings.WarmupFrames, profile: false);
        for (int i = 1; c.Kind == CaseKind.Level && i < settings.LevelWarmupPlays; i++) Play(c, settings.MaxFrames, profile: false);
        if (c.Kind != CaseKind.Level) WarmUntilOptimised(c, warmStart);
        var plays = new List<PlayRecord>();
        for (int i = 0; i < settings.Repetitions; i++) plays.Add(Play(c, settings.MaxFrames, settings.Profile));
        // The play with the median mean frame stands for the case; its load is the median load.
        var chosen = plays.OrderBy(p => p.MeanMs).ElementAt(plays.Count / 2);
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return chosen.ToResult(c.Id) with
        {
            LoadMs = Stats.Median(plays.Select(p => p.LoadMs)),
            LoadBuildMs = Stats.Median(plays.Select(p => p.BuildMs)),
            ColdLoadMs = warm.LoadMs,
            PeakMb = self.PeakWorkingSet64 / (1024.0 * 1024.0),
        };
    }

    /// <summary>
    /// The runtime moves hot methods to optimised code on a background thread, a while after they
    /// were first called, and goes on doing so over the first seconds, so a field whose warm-up
    /// play ends sooner (100 enemies: 600 frames in a third of a second) would be measured on
    /// partly unoptimised code.
    /// Warm-up plays go on, unmeasured, until <see cref="RunSettings.WarmupMs"/> have passed; these
    /// play as far as a measured play does, so the code of a level's end is warm too.
    /// </summary>
    private void WarmUntilOptimised(BenchCase c, long warmStart)
    {
        while (Stopwatch.GetElapsedTime(warmStart).TotalMilliseconds < settings.WarmupMs)
            Play(c, settings.MaxFrames, profile: false);
    }

    private sealed class PlayRecord
    {
        public double LoadMs;
        public double BuildMs;
        public int LoadGcs;
        public double[] FrameMs = [];
        public long[] FrameAlloc = [];
        public int Frames;
        public int Settle;
        public int Objects, Colliders, Gen0;
        public string Outcome = "";
        public PhaseCost[] Phases = [];
        public string[] AllocationSites = [];

        public double MeanMs => Stats.Mean(FrameMs.AsSpan(0, Frames));

        public CaseResult ToResult(string id)
        {
            var ms = FrameMs.AsSpan(0, Frames);
            long steadyBytes = 0, largest = 0;
            int allocating = 0;
            for (int i = Settle; i < Frames; i++)
            {
                steadyBytes += FrameAlloc[i];
                largest = Math.Max(largest, FrameAlloc[i]);
                if (FrameAlloc[i] > 0) allocating++;
            }
            int steadyFrames = Math.Max(1, Frames - Settle);
            double simulated = Frames * (double)GameSession.FrameTime;
            double real = Stats.Mean(ms) * Frames / 1000.0;
            return new CaseResult
            {
                Level = id,
                FrameMeanMs = Stats.Mean(ms),
                FrameP99Ms = Stats.Percentile(ms, 99),
                FrameMaxMs = Stats.Max(ms),
                SimSpeed = real > 0 ? simulated / real : 0,
                AllocBytesPerFrame = (double)steadyBytes / steadyFrames,
                AllocatingFrames = allocating,
                LargestFrameAllocation = largest,
                LoadMs = LoadMs,
                LoadBuildMs = BuildMs,
                LoadCollections = LoadGcs,
                Frames = Frames,
                Objects = Objects,
                Colliders = Colliders,
                Gen0Collections = Gen0,
                Outcome = Outcome,
                Phases = Phases,
                AllocationSites = AllocationSites,
            };
        }
    }

    private PlayRecord Play(BenchCase c, int maxFrames, bool profile)
    {
        // Collect whatever an earlier play left, so that it does not land in this one's frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        using var host = new HeadlessHost(GameModule.Headless(c.HostOptions()));
        var play = new PlayRecord
        {
            FrameMs = new double[maxFrames],
            FrameAlloc = new long[maxFrames],
            Settle = Math.Min(settings.SettleFrames, maxFrames),
        };
        PhaseProbe? probe = profile ? PhaseProbe.Attach(host.World, maxFrames) : null;

        int gcBefore = GC.CollectionCount(0);
        long t0 = Stopwatch.GetTimestamp();
        c.Load(host);
        play.BuildMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        host.World.Frame(c.BeforeFrame(host, 0));
        play.LoadMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        play.LoadGcs = GC.CollectionCount(0) - gcBefore;

        int gen0 = GC.CollectionCount(0);
        var world = host.World;
        int f = 0;
        while (f < maxFrames)
        {
            float dt = c.BeforeFrame(host, f + 1);
            probe?.BeginFrame(f);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long s0 = Stopwatch.GetTimestamp();
            world.Frame(dt);
            long s1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            probe?.EndFrame(s1);
            play.FrameMs[f] = (s1 - s0) * 1000.0 / Stopwatch.Frequency;
            play.FrameAlloc[f] = a1 - a0;
            f++;
            if (c.Finished(host, f)) break;
        }
        play.Frames = f;
        play.Gen0 = GC.CollectionCount(0) - gen0;
        play.Objects = CountObjects(host.Scene);
        play.Colliders = world.GetSystem<PhysicsSystem>()?.ColliderCount ?? 0;
        play.Outcome = c.Outcome(host, f);
        play.Phases = probe?.Costs() ?? [];
        play.AllocationSites = probe?.Allocations(play.Settle, 40) ?? [];
        int errors = host.LogSink.Lines.Count(l => l.Level == LogLevel.Error);
        if (errors > 0)
        {
            play.Outcome += $", {errors} errors logged";
            foreach (var line in host.LogSink.Lines.Where(l => l.Level == LogLevel.Error).Take(3))
                Console.Error.WriteLine($"[{c.Id}] error: {line.Message}");
        }
        return play;
    }

    private static int CountObjects(Scene scene)
    {
        int n = 0;
        foreach (var root in scene.Roots) n += Count(root.Transform);
        return n;

        static int Count(Transform t)
        {
            int k = 1;
            for (int i = 0; i < t.ChildCount; i++) k += Count(t.GetChild(i));
            return k;
        }
    }
}
