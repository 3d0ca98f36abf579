using System.Numerics;

namespace Fletch.Game;

/// <summary>
/// The arrow's launch path in the horizontal plane: a quartic Bézier through five control points,
/// each an (x, z) pair. The middle point swings sideways by −2.8 × the aim point's x, held within
/// the archer's range around the start; the two inner points sit at a tenth and nine tenths of
/// the way, at 0.8 of that swing.
/// </summary>
public readonly struct LaunchCurve
{
    public LaunchCurve(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 p4)
    {
        P0 = p0; P1 = p1; P2 = p2; P3 = p3; P4 = p4;
    }

    public Vector2 P0 { get; }
    public Vector2 P1 { get; }
    public Vector2 P2 { get; }
    public Vector2 P3 { get; }
    public Vector2 P4 { get; }

    public static LaunchCurve Build(Vector3 start, Vector3 target, Vector3 mid, MinMaxFloat xRange)
    {
        float p2x = ClampLowFirst(-2.8f * mid.X, start.X + xRange.min, start.X + xRange.max);
        float dz = target.Z - start.Z;
        return new LaunchCurve(
            new Vector2(start.X, start.Z),
            new Vector2(0.8f * p2x, start.Z + 0.1f * dz),
            new Vector2(p2x, (start.Z + target.Z) / 2f),
            new Vector2(0.8f * p2x, start.Z + 0.9f * dz),
            new Vector2(target.X, target.Z));
    }

    /// <summary>B(s), the quartic Bernstein blend; s is not limited to [0, 1].</summary>
    public Vector2 Evaluate(float s)
    {
        float u = 1f - s;
        float u2 = u * u, s2 = s * s;
        return u2 * u2 * P0 + 4f * s * u2 * u * P1 + 6f * s2 * u2 * P2 + 4f * s2 * s * u * P3 + s2 * s2 * P4;
    }

    // A range authored upside down (min above max) must not throw as Math.Clamp does: the lower
    // bound is tested first, then the upper, so such a range yields its max.
    private static float ClampLowFirst(float value, float lo, float hi)
    {
        if (value < lo) value = lo;
        if (value > hi) value = hi;
        return value;
    }
}
