namespace Fletch.Engine;

/// <summary>One world's log sinks, behind the static <see cref="Log"/>. A sink added or removed
/// while a message is written (by a sink) takes effect from the next message.</summary>
internal sealed class LogSinks
{
    private ILogSink[] _sinks = [];
    private readonly object _gate = new();

    public void Add(ILogSink sink)
    {
        lock (_gate) _sinks = [.. _sinks, sink];
    }

    public void Remove(ILogSink sink)
    {
        lock (_gate)
        {
            int i = Array.IndexOf(_sinks, sink);
            if (i >= 0) _sinks = [.. _sinks[..i], .. _sinks[(i + 1)..]];
        }
    }

    public void Write(LogLevel level, string message)
    {
        foreach (var s in Volatile.Read(ref _sinks)) s.Write(level, message);
    }

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        foreach (var s in Volatile.Read(ref _sinks)) s.Write(level, message);
    }

    /// <summary>The same sinks, in a list of their own.</summary>
    public LogSinks Copy()
    {
        lock (_gate) return new LogSinks { _sinks = _sinks };
    }
}
