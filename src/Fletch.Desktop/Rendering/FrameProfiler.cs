using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Fletch.Desktop.Rendering;

/// <summary>Parts of a window frame, in the order the loop runs them.</summary>
public enum FrameSection
{
    /// <summary>The engine's frame (input, scripts, physics, animation).</summary>
    Update,
    /// <summary>The render snapshot (<see cref="Fletch.Engine.RenderWorld.Collect"/>).</summary>
    Collect,
    /// <summary>Issuing the 3D pass (culling, matrices, draw calls).</summary>
    Scene3D,
    /// <summary>Issuing the screen-space UI.</summary>
    Ui,
    /// <summary>Waiting for the GL driver to finish the frame (the rasterising, under software GL).</summary>
    Gpu,
    /// <summary>Swapping buffers, polling events and the wait for the frame cap.</summary>
    Present,
}

/// <summary>
/// Where the frame goes, for <c>--profile</c>: the loop marks the end of each section
/// (<see cref="Lap"/>), and once per second of real time one log line gives the frames drawn,
/// the average milliseconds of each section, the busy time (everything but the present, which
/// holds the wait for the frame cap) and its worst frame, the draw calls and triangles the 3D pass
/// issued, and the bytes the rendering sections allocated per frame. Laps cost two timestamp reads,
/// so the profiler can stay on in a run that is being measured.
/// </summary>
public sealed class FrameProfiler
{
    public const int SectionCount = (int)FrameSection.Present + 1;

    private readonly Func<long> _clock;
    private readonly long _frequency;
    private readonly Func<long> _allocated;
    private readonly Action<string> _report;
    private readonly long[] _sum = new long[SectionCount];
    private readonly StringBuilder _line = new(256);
    private long _last, _windowStart, _frameBusy, _busyMax, _allocSum, _allocMark;
    private long _draws, _triangles;
    private int _frames;
    private bool _started;

    public FrameProfiler(Action<string> report)
        : this(report, Stopwatch.GetTimestamp, Stopwatch.Frequency, () => GC.GetAllocatedBytesForCurrentThread())
    {
    }

    /// <summary>A profiler over a given clock (ticks, <paramref name="frequency"/> per second) and allocation counter.</summary>
    public FrameProfiler(Action<string> report, Func<long> clock, long frequency, Func<long> allocatedBytes)
    {
        _report = report;
        _clock = clock;
        _frequency = frequency;
        _allocated = allocatedBytes;
    }

    /// <summary>Starts a frame (the first call also starts the first one-second window).</summary>
    public void BeginFrame()
    {
        long now = _clock();
        if (!_started)
        {
            _started = true;
            _windowStart = now;
        }
        _last = now;
    }

    /// <summary>Books the time since the previous lap (or the frame's start) to <paramref name="section"/>.</summary>
    public void Lap(FrameSection section)
    {
        long now = _clock();
        long d = now - _last;
        _sum[(int)section] += d;
        if (section != FrameSection.Present) _frameBusy += d;
        _last = now;
    }

    /// <summary>Marks where allocations of the rendering sections start counting.</summary>
    public void BeginAllocations() => _allocMark = _allocated();

    /// <summary>Adds what was allocated since <see cref="BeginAllocations"/>.</summary>
    public void EndAllocations() => _allocSum += _allocated() - _allocMark;

    /// <summary>What the 3D pass issued in this frame.</summary>
    public void CountDraws(int draws, int triangles)
    {
        _draws += draws;
        _triangles += triangles;
    }

    /// <summary>Ends the frame; writes the line when a second has passed since the window started.</summary>
    public void EndFrame()
    {
        long now = _clock();
        _busyMax = Math.Max(_busyMax, _frameBusy);
        _frameBusy = 0;
        _frames++;
        if (now - _windowStart < _frequency) return;
        Report(now - _windowStart);
        Array.Clear(_sum);
        _busyMax = _allocSum = _draws = _triangles = 0;
        _frames = 0;
        _windowStart = now;
    }

    private void Report(long windowTicks)
    {
        var inv = CultureInfo.InvariantCulture;
        double ms = 1000.0 / _frequency / _frames;
        double fps = _frames * (double)_frequency / windowTicks;
        long busy = 0;
        for (int i = 0; i < SectionCount; i++)
            if (i != (int)FrameSection.Present) busy += _sum[i];
        _line.Clear();
        _line.Append(inv, $"profile: {fps:0.0} fps");
        for (int i = 0; i < SectionCount; i++)
            _line.Append(inv, $" | {Name((FrameSection)i)} {_sum[i] * ms:0.00}");
        _line.Append(inv, $" | busy {busy * ms:0.00} ms (worst {_busyMax * 1000.0 / _frequency:0.0})");
        _line.Append(inv, $" | {_draws / _frames} draws, {_triangles / _frames} tris");
        _line.Append(inv, $" | render alloc {_allocSum / _frames} B/frame");
        _report(_line.ToString());
    }

    private static string Name(FrameSection s) => s switch
    {
        FrameSection.Update => "update",
        FrameSection.Collect => "collect",
        FrameSection.Scene3D => "3d",
        FrameSection.Ui => "ui",
        FrameSection.Gpu => "gpu",
        _ => "present",
    };
}
