using System.Diagnostics;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// Books the CPU time of a frame's parts: each <see cref="Mark"/> adds the stopwatch ticks since the
/// last mark to that <see cref="RenderPart"/>'s slot. Nothing is read or written while no slots are set.
/// </summary>
internal sealed class RenderPartClock
{
    private long _since;

    /// <summary>One slot per <see cref="RenderPart"/>, in stopwatch ticks; null while nobody measures.</summary>
    public long[]? Ticks { get; set; }

    public void Start()
    {
        if (Ticks is not null) _since = Stopwatch.GetTimestamp();
    }

    public void Mark(RenderPart part)
    {
        if (Ticks is not { } ticks) return;
        long now = Stopwatch.GetTimestamp();
        ticks[(int)part] += now - _since;
        _since = now;
    }
}
