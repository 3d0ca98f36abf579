using System.Globalization;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>An integer range stored by both ends; draws exclude the upper end.</summary>
[Serializable]
public struct MinMaxInt
{
    public int min;
    public int max;

    public MinMaxInt(int min, int max)
    {
        this.min = min;
        this.max = max;
    }

    public readonly float range => max - min;

    /// <summary>
    /// An integer from min (included) to max (excluded); min when the ends are equal. With max
    /// below min the draw is mirrored, (max, min], instead of failing.
    /// </summary>
    public readonly int random => Rand.Range(min, max);

    public override readonly string ToString() => string.Format(CultureInfo.CurrentCulture, "{0} - {1}", min, max);
}
