using System.Diagnostics;
using Fletch.Engine;

namespace Fletch.Bench.Harness;

/// <summary>
/// Times the parts of a frame without touching the engine: marker systems are put into the world's
/// system list before, between and after the engine's systems, so each marker is called at a fixed
/// point of the frame order (after input, in each physics step, in the system pass), and the time
/// between two markers is charged to what ran between them. The engine's own systems keep their
/// order.
/// </summary>
public sealed class PhaseProbe
{
    private readonly List<string> _names = new();
    private readonly Dictionary<string, int> _index = new();
    private double[] _ticks = [];
    private long[] _bytes = [];
    private long _last, _lastBytes;
    private int _frames;
    private bool _inFrame;
    // Frames that allocated: frame number, phase index, bytes (the first few hundred, preallocated).
    private readonly (int frame, int phase, long bytes)[] _allocations = new (int, int, long)[512];
    private int _allocationCount;

    private PhaseProbe() { }

    public static PhaseProbe Attach(World world, int maxFrames)
    {
        var probe = new PhaseProbe();
        var systems = world.Systems.ToArray();
        // One marker before the first system, one between each two, one after the last.
        for (int i = systems.Length; i >= 0; i--)
            world.InsertSystem(i, new Marker(probe, i, i == 0 ? "" : Short(systems[i - 1].GetType().Name)));
        probe._ticks = new double[64];
        probe._bytes = new long[64];
        return probe;
    }

    private static string Short(string name) => name.EndsWith("System", StringComparison.Ordinal) ? name[..^6] : name;

    public void BeginFrame(int frame)
    {
        _frames = frame + 1;
        _inFrame = true;
        _lastBytes = GC.GetAllocatedBytesForCurrentThread();
        _last = Stopwatch.GetTimestamp();
    }

    public void EndFrame(long now)
    {
        Charge("after-frame hooks, destroys", now);
        _inFrame = false;
    }

    private void Charge(string phase, long now)
    {
        // The load's own frame is not one of the measured frames.
        if (!_inFrame) return;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        if (!_index.TryGetValue(phase, out int i))
        {
            i = _names.Count;
            _names.Add(phase);
            _index[phase] = i;
            if (i >= _ticks.Length)
            {
                Array.Resize(ref _ticks, _ticks.Length * 2);
                Array.Resize(ref _bytes, _bytes.Length * 2);
            }
        }
        _ticks[i] += now - _last;
        long delta = bytes - _lastBytes;
        _bytes[i] += delta;
        if (delta > 0 && _allocationCount < _allocations.Length) _allocations[_allocationCount++] = (_frames, i, delta);
        _last = now;
        _lastBytes = bytes;
    }

    public PhaseCost[] Costs()
    {
        var result = new PhaseCost[_names.Count];
        for (int i = 0; i < _names.Count; i++)
            result[i] = new PhaseCost(_names[i], _ticks[i] * 1000.0 / Stopwatch.Frequency / Math.Max(1, _frames), (double)_bytes[i] / Math.Max(1, _frames));
        return result;
    }

    /// <summary>Where the allocations were: "frame N: bytes in phase", the first <paramref name="max"/> after <paramref name="fromFrame"/>.</summary>
    public string[] Allocations(int fromFrame, int max)
    {
        var list = new List<string>();
        for (int k = 0; k < _allocationCount && list.Count < max; k++)
        {
            var (frame, phase, bytes) = _allocations[k];
            if (frame > fromFrame) list.Add($"frame {frame}: {bytes} B in {_names[phase]}");
        }
        return list.ToArray();
    }

    private sealed class Marker(PhaseProbe probe, int slot, string before) : IWorldSystem
    {
        // Phase names are built once, so that marking allocates nothing.
        private readonly string _input = slot == 0 ? "time, input" : "after-input: " + before;
        private readonly string _step = slot == 0 ? "first-frame hooks, physics-step hooks" : "step: " + before;
        private readonly string _frame = slot == 0 ? "per-frame hooks, sequences, delayed calls" : "systems: " + before;

        public void AfterInput() => probe.Charge(_input, Stopwatch.GetTimestamp());

        public void FixedStep(float dt) => probe.Charge(_step, Stopwatch.GetTimestamp());

        public void Frame() => probe.Charge(_frame, Stopwatch.GetTimestamp());
    }
}
