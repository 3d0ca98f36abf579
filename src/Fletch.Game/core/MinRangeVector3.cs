using System.Numerics;

namespace Fletch.Game;

/// <summary>A box of 3-vectors stored as its lower corner and a size; <c>useRange</c> turns the size off.</summary>
[Serializable]
public struct MinRangeVector3
{
    public bool useRange;
    public Vector3 min;
    public Vector3 range;

    public MinRangeVector3(Vector3 min, Vector3 range) : this(true, min, range) { }

    public MinRangeVector3(bool useRange, Vector3 min, Vector3 range)
    {
        this.useRange = useRange;
        this.min = min;
        this.range = range;
    }

    /// <summary>Each component drawn between min and min + range when the size is on, else min.</summary>
    public readonly Vector3 random => useRange ? RangeDraw.Between(min, min + range) : min;
}
