using System.Globalization;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>A float range stored as its lower end and a width; <c>useRange</c> turns the width off.</summary>
[Serializable]
public struct MinRangeFloat
{
    public bool useRange;
    public float min;
    public float range;

    public MinRangeFloat(float min, float range) : this(true, min, range) { }

    public MinRangeFloat(bool useRange, float min, float range)
    {
        this.useRange = useRange;
        this.min = min;
        this.range = range;
    }

    /// <summary>Like its sister types: a draw between min and min + range (both included) when the
    /// width is on, else min.</summary>
    public readonly float random => useRange ? Rand.Range(min, min + range) : min;

    /// <summary>min + range × t with t clamped to [0, 1]; the width applies whether or not it is switched on.</summary>
    public readonly float Lerp(float value) => min + range * Math.Clamp(value, 0f, 1f);

    public override readonly string ToString() => string.Format(CultureInfo.CurrentCulture, "{0} - {1}", min, range);
}
