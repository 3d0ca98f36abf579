namespace Fletch.Engine;

/// <summary>A value drawn between two bounds (both included); equal bounds give a constant.</summary>
public struct FloatRange
{
    public float Min;
    public float Max;

    public FloatRange(float value)
    {
        Min = value;
        Max = value;
    }

    public FloatRange(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public static implicit operator FloatRange(float value) => new(value);

    public readonly float Lerp(float t) => Min + (Max - Min) * t;

    public override readonly string ToString() => Min == Max ? $"{Min}" : $"{Min}..{Max}";
}
