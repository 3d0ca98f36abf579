using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Fletch.Engine;

/// <summary>Where a content file's text is broken, told without quoting the text.</summary>
internal static class Utf8Text
{
    /// <summary>The line and column (1-based, in bytes) of the first byte that is not UTF-8, or null when all is.</summary>
    public static (int Line, int Column)? FirstInvalid(ReadOnlySpan<byte> bytes)
    {
        int line = 1, lineStart = 0, i = 0;
        while (i < bytes.Length)
        {
            if (Rune.DecodeFromUtf8(bytes[i..], out _, out int used) != OperationStatus.Done)
                return (line, i - lineStart + 1);
            if (bytes[i] == (byte)'\n') { line++; lineStart = i + 1; }
            i += used;
        }
        return null;
    }

    /// <summary>
    /// The reader's complaint without its position suffix and without the character it stopped at
    /// ("'r' is an invalid start of a value" becomes "unexpected character: invalid start of a
    /// value"), so that a message never echoes what a file holds.
    /// </summary>
    public static string JsonProblem(JsonException e)
    {
        var m = e.Message;
        int at = m.IndexOf(" LineNumber", StringComparison.Ordinal);
        if (at > 0) m = m[..at];
        m = m.TrimEnd(' ', '.');
        if (m.StartsWith('\''))
        {
            int close = m.IndexOf("' is ", 1, StringComparison.Ordinal);
            if (close > 0) m = "unexpected character: " + m[(close + 5)..];
        }
        return m;
    }
}
