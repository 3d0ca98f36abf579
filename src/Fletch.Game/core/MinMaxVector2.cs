using System.Numerics;

namespace Fletch.Game;

/// <summary>A box of 2-vectors stored by both corners.</summary>
[Serializable]
public struct MinMaxVector2
{
    public Vector2 min;
    public Vector2 max;

    public MinMaxVector2(Vector2 min, Vector2 max)
    {
        this.min = min;
        this.max = max;
    }

    public readonly Vector2 range => max - min;

    /// <summary>Each component drawn between its bounds, both ends included; x first, then y.</summary>
    public readonly Vector2 random => RangeDraw.Between(min, max);

    /// <summary>Per component and not clamped: 1.5 lands half a span beyond max.</summary>
    public readonly Vector2 Lerp(float value) => min + (max - min) * value;
}
