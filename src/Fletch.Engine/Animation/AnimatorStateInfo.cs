namespace Fletch.Engine;

/// <summary>What an animator's base layer plays right now.</summary>
public readonly struct AnimatorStateInfo
{
    public const string LayerPrefix = "Base Layer.";

    private readonly string? _name, _tag;

    public AnimatorStateInfo(string name, string tag, float normalizedTime, float length, bool loop, float speed)
    {
        _name = name;
        _tag = tag;
        NormalizedTime = normalizedTime;
        Length = length;
        Loop = loop;
        Speed = speed;
    }

    /// <summary>The state's name; "" for an animator without a controller.</summary>
    public string Name => _name ?? "";

    public string Tag => _tag ?? "";

    /// <summary>Time in the state over the clip's length: 0.5 is half-way through the first pass;
    /// the integer part counts the completed passes of a looping state (it keeps growing past 1
    /// for a finished clip too).</summary>
    public float NormalizedTime { get; }

    /// <summary>Length of the state's clip in seconds.</summary>
    public float Length { get; }

    public bool Loop { get; }

    /// <summary>The state's speed times its speed parameter.</summary>
    public float Speed { get; }

    /// <summary>True for the state's name, bare or with the layer prefix ("Base Layer.Idle").</summary>
    public bool IsName(string name)
    {
        if (string.IsNullOrEmpty(Name) || name is null) return false;
        if (name == Name) return true;
        return name.Length == LayerPrefix.Length + Name.Length
            && name.StartsWith(LayerPrefix, StringComparison.Ordinal)
            && name.EndsWith(Name, StringComparison.Ordinal);
    }

    public bool IsTag(string tag) => !string.IsNullOrEmpty(Tag) && tag == Tag;

    public override string ToString() => $"{Name} [{Tag}] {NormalizedTime:0.###}";
}
