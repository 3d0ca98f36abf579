namespace Fletch.Game;

/// <summary>
/// Texts kept by their characters, so that a label showing a reading it showed before (a score,
/// a height) gets the same string again instead of a new one. Callers format into a buffer on
/// the stack and ask for the string; the first time a text appears it is made and kept. Labels
/// whose readings are known in advance make them at load (<see cref="Add"/>).
/// </summary>
public sealed class TextCache
{
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> _lookup;

    public TextCache() => _lookup = _texts.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>Texts kept so far.</summary>
    public int Count => _texts.Count;

    /// <summary>The kept string with these characters, made and kept the first time.</summary>
    public string Get(ReadOnlySpan<char> text)
    {
        if (_lookup.TryGetValue(text, out var s)) return s;
        s = new string(text);
        _texts[s] = s;
        return s;
    }

    /// <summary>Keeps a text ahead of its first use.</summary>
    public void Add(ReadOnlySpan<char> text) => Get(text);
}
