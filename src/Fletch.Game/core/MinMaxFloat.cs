using System.Globalization;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>A float range stored by both ends. The ends are not checked: min above max gives a negative span.</summary>
[Serializable]
public struct MinMaxFloat
{
    public float min;
    public float max;

    public MinMaxFloat(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public readonly float range => max - min;

    /// <summary>A draw between the ends, both included.</summary>
    public readonly float random => Rand.Range(min, max);

    public readonly float center => (max + min) * 0.5f;

    public readonly float Lerp(float value) => min + (max - min) * Math.Clamp(value, 0f, 1f);

    public readonly float LerpUnclamped(float value) => min + (max - min) * value;

    /// <summary>
    /// Where <paramref name="value"/> sits between the ends, clamped to [0, 1]. A band of zero
    /// width has no inside: a value at or below it reads 0 and a value above it reads 1, so the
    /// result is never NaN.
    /// </summary>
    public readonly float Scale(float value)
    {
        float span = max - min;
        if (span == 0f) return value > min ? 1f : 0f;
        return Math.Clamp((value - min) / span, 0f, 1f);
    }

    public override readonly string ToString() => string.Format(CultureInfo.CurrentCulture, "{0} - {1}", min, max);
}
