using System.Globalization;

namespace Fletch.Game;

/// <summary>A growable run of characters that is cleared and written again, so that text built
/// over and over (the save record's JSON, its Base64) reuses one array once it is large enough.</summary>
internal sealed class TextBuffer
{
    private char[] _chars = new char[256];

    public int Length { get; private set; }

    public ReadOnlySpan<char> Span => _chars.AsSpan(0, Length);

    public void Clear() => Length = 0;

    public void Append(char c)
    {
        if (Length == _chars.Length) Grow(1);
        _chars[Length++] = c;
    }

    public void Append(char c, int count)
    {
        Reserve(count).Fill(c);
        Length += count;
    }

    public void EnsureCapacity(int capacity)
    {
        if (capacity > _chars.Length) Array.Resize(ref _chars, capacity);
    }

    public void Append(string s)
    {
        if (Length + s.Length > _chars.Length) Grow(s.Length);
        s.CopyTo(0, _chars, Length, s.Length);
        Length += s.Length;
    }

    public void Append(ReadOnlySpan<char> s)
    {
        s.CopyTo(Reserve(s.Length));
        Length += s.Length;
    }

    public void Append(long v)
    {
        int written;
        while (!v.TryFormat(_chars.AsSpan(Length), out written, default, CultureInfo.InvariantCulture)) Grow(24);
        Length += written;
    }

    /// <summary>The shortest text that reads back as the same float ("R").</summary>
    public void Append(float v)
    {
        int written;
        while (!v.TryFormat(_chars.AsSpan(Length), out written, "R", CultureInfo.InvariantCulture)) Grow(32);
        Length += written;
    }

    /// <summary>Room for <paramref name="count"/> more characters, to be filled by the caller and then <see cref="Advance"/>d.</summary>
    public Span<char> Reserve(int count)
    {
        if (Length + count > _chars.Length) Grow(count);
        return _chars.AsSpan(Length, count);
    }

    public void Advance(int count) => Length += count;

    public override string ToString() => new(Span);

    private void Grow(int more) => Array.Resize(ref _chars, Math.Max(_chars.Length * 2, Length + more));
}
