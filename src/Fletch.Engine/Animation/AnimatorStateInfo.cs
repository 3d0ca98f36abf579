namespace Fletch.Engine;

/// <summary>What an animator's base layer plays right now.</summary>
public readonly struct AnimatorStateInfo
{
    public const string LayerPrefix = "Base Layer.";

    public AnimatorStateInfo(string name, string tag, float normalizedTime, float length, bool loop, float speed)
    {
        Name = name;
        Tag = tag;
        NormalizedTime = normalizedTime;
        Length = length;
        Loop = loop;
        Speed = speed;
    }

    public string Name { get; }

    public string Tag { get; }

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
