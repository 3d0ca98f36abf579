using System.Buffers;

namespace Fletch.Engine;

/// <summary>Writes a sink's line, its level's prefix and then the message, as one line in one
/// write, through a pooled buffer: a line logged from a kept buffer reaches a file or the console
/// without a string being made of it.</summary>
internal static class LogLine
{
    // "INFO    ", "WARNING ", "ERROR   ": the level's name upper-cased and padded to seven, then a space.
    private static readonly string[] PaddedNames = Names(l => $"{l.ToString().ToUpperInvariant(),-7} ");
    // "[Warning] ", as standard error shows the levels other than info.
    private static readonly string[] BracketedNames = Names(l => $"[{l}] ");

    public static string Padded(LogLevel level) => Name(PaddedNames, level, l => $"{l.ToString().ToUpperInvariant(),-7} ");

    public static string Bracketed(LogLevel level) => Name(BracketedNames, level, l => $"[{l}] ");

    public static void Write(TextWriter writer, string prefix, ReadOnlySpan<char> message)
    {
        int length = prefix.Length + message.Length;
        char[] buffer = ArrayPool<char>.Shared.Rent(length);
        try
        {
            prefix.CopyTo(buffer);
            message.CopyTo(buffer.AsSpan(prefix.Length));
            writer.WriteLine(buffer.AsSpan(0, length));
        }
        finally
        {
            ArrayPool<char>.Shared.Return(buffer);
        }
    }

    private static string[] Names(Func<LogLevel, string> name) => Enum.GetValues<LogLevel>().Select(name).ToArray();

    // A level outside the enum (a cast number) is named as it always was.
    private static string Name(string[] names, LogLevel level, Func<LogLevel, string> name)
        => (uint)level < (uint)names.Length ? names[(int)level] : name(level);
}
