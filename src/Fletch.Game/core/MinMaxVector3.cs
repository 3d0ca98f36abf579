using System.Numerics;

namespace Fletch.Game;

/// <summary>A box of 3-vectors stored by both corners.</summary>
[Serializable]
public struct MinMaxVector3
{
    public Vector3 min;
    public Vector3 max;

    public MinMaxVector3(Vector3 min, Vector3 max)
    {
        this.min = min;
        this.max = max;
    }

    public readonly Vector3 range => max - min;

    /// <summary>Each component drawn between its bounds, both ends included; x, then y, then z.</summary>
    public readonly Vector3 random => RangeDraw.Between(min, max);

    /// <summary>Per component and not clamped.</summary>
    public readonly Vector3 Lerp(float value) => min + (max - min) * value;
}
