/*
 * Compares the string and character-span forms of logging across the memory, file and console
 * sinks, and measures what the span form allocates. One test writes to the sinks directly, one
 * exercises the memory sink alone, and one goes through the static Log class. Console.Error and
 * Log's list of sinks belong to the whole process, so the tests must put both back.
 */
namespace Fletch.Engine.Tests.Platform;

/// <summary>
/// A line logged from a kept buffer reaches every sink as the same line a string gives, and the
/// sinks that write or keep it as it is allocate nothing for it. Standard error is redirected
/// here, so these run in the collection that runs alone.
/// </summary>
[Collection(AllocationCountCollection.Name)]
public sealed class LogLineTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fletch-log-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Taken when the instance is built, before a test redirects the stream, so that Dispose can
    /// restore it.
    /// </summary>
    private readonly TextWriter _error = Console.Error;

    public void Dispose()
    {
        Console.SetError(_error);
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    public static TheoryData<LogLevel, string> Lines => new()
    {
        { LogLevel.Info, "Original:   {\"_LevelsCompleted\":3} \n" },
        { LogLevel.Warning, "a warning, with ünïcode" },
        { LogLevel.Error, "" },
        { (LogLevel)7, "a level out of the list" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_from_a_buffer_reaches_each_sink_as_the_same_string_line_does(LogLevel level, string line)
    {
        string path = Path.Combine(_folder, "f.log");
        var console = new StringWriter();
        Console.SetError(console);
        var memory = new MemoryLogSink();
        // The block ends before the file is read back, so the comparison sees the finished file of
        // a closed sink.
        using (var file = new FileLogSink(path))
        {
            // The console sink is made after SetError, so it reaches the StringWriter whether it
            // looks up Console.Error now or at each write.
            ILogSink[] sinks = [memory, file, new ConsoleLogSink()];
            // The junk on both sides exposes a sink that reads past its span. The slice starts at
            // 4, the length of "junk", and for the empty line it has length zero.
            char[] kept = ("junk" + line + "junk").ToCharArray();
            foreach (var sink in sinks)
            {
                sink.Write(level, line);
                sink.Write(level, kept.AsSpan(4, line.Length));
            }
        }
        // Info has no prefix here, while other levels do: "[Warning] a warning". A value outside
        // the enum prints as its number, "[7] ".
        string consoleLine = (level == LogLevel.Info ? "" : $"[{level}] ") + line + Environment.NewLine;
        // The level is padded on the right to seven characters: "INFO" gets three spaces and
        // "WARNING" none, then one more space separates it from the text.
        string fileLine = $"{level.ToString().ToUpperInvariant(),-7} {line}" + Environment.NewLine;
        Assert.Equal([(level, line), (level, line)], memory.Lines);
        Assert.Equal(fileLine + fileLine, File.ReadAllText(path));
        Assert.Equal(consoleLine + consoleLine, console.ToString());
    }

    [Fact]
    public void The_memory_log_keeps_buffer_lines_in_order_across_reads_and_growth()
    {
        var sink = new MemoryLogSink();
        var big = new string('x', 40_000);
        sink.Write(LogLevel.Info, "first".AsSpan());
        sink.Write(LogLevel.Warning, "second");
        Assert.Equal(["first", "second"], sink.Lines.Select(l => l.Message));
        // After a read the kept text is reused: the lines read already must not change.
        sink.Write(LogLevel.Info, "third".AsSpan());
        // A long line between two short ones shows that earlier and later messages keep their own
        // bounds when much text is added.
        sink.Write(LogLevel.Error, big.AsSpan());
        sink.Write(LogLevel.Info, "fifth".AsSpan());
        Assert.Equal([(LogLevel.Info, "first"), (LogLevel.Warning, "second"), (LogLevel.Info, "third"), (LogLevel.Error, big), (LogLevel.Info, "fifth")], sink.Lines);
        // "fth" occurs only inside "fifth", so Contains must match part of a message, and one that
        // came from a buffer.
        Assert.True(sink.Contains("fth"));
        sink.Clear();
        sink.Write(LogLevel.Info, "after".AsSpan());
        Assert.Equal(["after"], sink.Lines.Select(l => l.Message));
    }

    [Fact]
    public void Logging_from_a_buffer_to_the_memory_and_file_sinks_allocates_nothing()
    {
        var memory = new MemoryLogSink();
        using var file = new FileLogSink(Path.Combine(_folder, "a.log"));
        Log.AddSink(memory);
        Log.AddSink(file);
        try
        {
            char[] line = ("Encrypted:   " + new string('Q', 3000) + " \n").ToCharArray();
            // This first call takes the one-time costs, such as JIT compilation and buffer growth,
            // out of the measurement. The line has 13 + 3000 + 2 = 3015 characters, and after
            // Clear the memory sink must take four of them without allocating.
            Log.Info(line);
            memory.Clear();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 4; i++) Log.Info(line);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - a0);
            // Read only after the measurement, because turning the kept text into strings
            // allocates.
            Assert.Equal(Enumerable.Repeat(new string(line), 4), memory.Lines.Select(l => l.Message));
        }
        finally
        {
            // Both sinks leave Log here, before the using declaration disposes the file sink, so
            // Log is not left holding a closed one.
            Log.RemoveSink(memory);
            Log.RemoveSink(file);
        }
    }
}
