using System.Numerics;

namespace Fletch.Game;

/// <summary>A box of 2-vectors stored as its lower corner and a size; <c>useRange</c> turns the size off.</summary>
[Serializable]
public struct MinRangeVector2
{
    public bool useRange;
    public Vector2 min;
    public Vector2 range;

    public MinRangeVector2(Vector2 min, Vector2 range) : this(true, min, range) { }

    public MinRangeVector2(bool useRange, Vector2 min, Vector2 range)
    {
        this.useRange = useRange;
        this.min = min;
        this.range = range;
    }

    /// <summary>Each component drawn between min and min + range when the size is on, else min.</summary>
    public readonly Vector2 random => useRange ? RangeDraw.Between(min, min + range) : min;
}
