using System.Globalization;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>An integer range stored as its lower end and a width; draws exclude the upper end.</summary>
[Serializable]
public struct MinRangeInt
{
    public bool useRange;
    public int min;
    public int range;

    public MinRangeInt(int min, int range) : this(true, min, range) { }

    public MinRangeInt(bool useRange, int min, int range)
    {
        this.useRange = useRange;
        this.min = min;
        this.range = range;
    }

    /// <summary>The upper end; writing it keeps min and changes the width.</summary>
    public int max
    {
        readonly get => min + range;
        set => range = value - min;
    }

    /// <summary>From min (included) to min + range (excluded) when the width is on, else min. A
    /// negative width draws mirrored, (min + range, min], instead of failing.</summary>
    public readonly int random => useRange ? Rand.Range(min, min + range) : min;

    public override readonly string ToString() => string.Format(CultureInfo.CurrentCulture, "{0} - {1}", min, range);
}
