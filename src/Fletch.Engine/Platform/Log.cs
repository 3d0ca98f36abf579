namespace Fletch.Engine;

public enum LogLevel { Info, Warning, Error }

public interface ILogSink
{
    void Write(LogLevel level, string message);

    /// <summary>A line given as characters (from a buffer its writer keeps). A sink that can write
    /// them as they are does so; any other gets the same text as a string.</summary>
    void Write(LogLevel level, ReadOnlySpan<char> message) => Write(level, message.ToString());
}

/// <summary>The engine's console: info, warnings and errors go to every sink of the current world
/// (standard error and the log file on the desktop, memory in tests), or, on a thread with no
/// world, to the thread's sinks, which a world built there starts with. Interpolated messages are
/// formatted with the invariant culture (<see cref="LogText"/>).</summary>
public static class Log
{
    public static void AddSink(ILogSink sink) => WorldState.Ambient.Log.Add(sink);

    public static void RemoveSink(ILogSink sink) => WorldState.Ambient.Log.Remove(sink);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Info(ref LogText message) => Write(LogLevel.Info, message.ToStringAndClear());

    public static void Warning(ref LogText message) => Write(LogLevel.Warning, message.ToStringAndClear());

    public static void Error(ref LogText message) => Write(LogLevel.Error, message.ToStringAndClear());

    /// <summary>A line from a buffer the caller keeps (the save's texts): the sinks that copy or
    /// write it as it is make no string of it.</summary>
    public static void Info(ReadOnlySpan<char> message) => WorldState.Ambient.Log.Write(LogLevel.Info, message);

    public static void Write(LogLevel level, string message) => WorldState.Ambient.Log.Write(level, message);
}

/// <summary>Keeps what was logged, for tests and for the headless host. A line given as a
/// string is kept as it is; one given as characters is copied into a kept run of text and becomes
/// a string only when the lines are read, so that logging from a buffer in play allocates nothing.</summary>
public sealed class MemoryLogSink : ILogSink
{
    // Room for a long play's lines from the start, so that logging in play does not grow the list.
    private readonly List<Entry> _lines = new(1024);
    // Characters of the lines not yet read as strings; emptied each time the lines are read.
    private char[] _text = new char[16 * 1024];
    private int _used;

    private struct Entry(LogLevel level, string? message, int start, int length)
    {
        public readonly LogLevel Level = level;
        public string? Message = message;
        public readonly int Start = start, Length = length;
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (_lines)
            {
                var result = new (LogLevel, string)[_lines.Count];
                for (int i = 0; i < result.Length; i++)
                {
                    var e = _lines[i];
                    if (e.Message is null)
                    {
                        e.Message = new string(_text, e.Start, e.Length);
                        _lines[i] = e;
                    }
                    result[i] = (e.Level, e.Message);
                }
                _used = 0;
                return result;
            }
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_lines) _lines.Add(new Entry(level, message, 0, 0));
    }

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        lock (_lines)
        {
            if (_used + message.Length > _text.Length) Array.Resize(ref _text, Math.Max(_text.Length * 2, _used + message.Length));
            message.CopyTo(_text.AsSpan(_used));
            _lines.Add(new Entry(level, null, _used, message.Length));
            _used += message.Length;
        }
    }

    public bool Contains(string text) => Lines.Any(l => l.Message.Contains(text, StringComparison.Ordinal));

    public void Clear()
    {
        lock (_lines)
        {
            _lines.Clear();
            _used = 0;
        }
    }
}

/// <summary>Writes to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message) => Write(level, message.AsSpan());

    public void Write(LogLevel level, ReadOnlySpan<char> message)
        => LogLine.Write(Console.Error, level == LogLevel.Info ? "" : LogLine.Bracketed(level), message);
}

/// <summary>Appends to a log file (started anew each run).</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        _writer = new StreamWriter(path, append: false) { AutoFlush = true };
    }

    public void Write(LogLevel level, string message) => Write(level, message.AsSpan());

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        lock (_writer) LogLine.Write(_writer, LogLine.Padded(level), message);
    }

    public void Dispose()
    {
        lock (_writer) _writer.Dispose();
    }
}
