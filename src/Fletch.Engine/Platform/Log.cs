namespace Fletch.Engine;

public enum LogLevel { Info, Warning, Error }

public interface ILogSink
{
    void Write(LogLevel level, string message);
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

    public static void Write(LogLevel level, string message) => WorldState.Ambient.Log.Write(level, message);
}

/// <summary>Keeps what was logged, for tests and for the headless host.</summary>
public sealed class MemoryLogSink : ILogSink
{
    // Room for a long play's lines from the start, so that logging in play does not grow the list.
    private readonly List<(LogLevel Level, string Message)> _lines = new(1024);

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_lines) _lines.Add((level, message));
    }

    public bool Contains(string text) => Lines.Any(l => l.Message.Contains(text, StringComparison.Ordinal));

    public void Clear()
    {
        lock (_lines) _lines.Clear();
    }
}

/// <summary>Writes to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
        => Console.Error.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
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

    public void Write(LogLevel level, string message)
    {
        lock (_writer) _writer.WriteLine($"{level.ToString().ToUpperInvariant(),-7} {message}");
    }

    public void Dispose()
    {
        lock (_writer) _writer.Dispose();
    }
}
