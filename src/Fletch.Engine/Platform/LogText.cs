using System.Globalization;
using System.Runtime.CompilerServices;

namespace Fletch.Engine;

/// <summary>
/// An interpolated log message, formatted with the invariant culture: a log line reads the same
/// ("3.1", never "3,1") whatever the player's language, so logs can be compared and parsed. The
/// <see cref="Log"/> methods take it in preference to a string, so every <c>$"..."</c> passed to
/// them is formatted this way.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogText
{
    private DefaultInterpolatedStringHandler _inner;

    public LogText(int literalLength, int formattedCount)
        => _inner = new DefaultInterpolatedStringHandler(literalLength, formattedCount, CultureInfo.InvariantCulture);

    public void AppendLiteral(string value) => _inner.AppendLiteral(value);

    public void AppendFormatted<T>(T value) => _inner.AppendFormatted(value);

    public void AppendFormatted<T>(T value, string? format) => _inner.AppendFormatted(value, format);

    public void AppendFormatted<T>(T value, int alignment) => _inner.AppendFormatted(value, alignment);

    public void AppendFormatted<T>(T value, int alignment, string? format) => _inner.AppendFormatted(value, alignment, format);

    public void AppendFormatted(ReadOnlySpan<char> value) => _inner.AppendFormatted(value);

    public void AppendFormatted(string? value) => _inner.AppendFormatted(value);

    public string ToStringAndClear() => _inner.ToStringAndClear();
}
