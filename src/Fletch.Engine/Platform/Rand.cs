using System.Numerics;

namespace Fletch.Engine;

/// <summary>
/// The game's random generator (xoshiro128**), seedable so that runs replay bit for bit. Its state
/// is the current world's (<see cref="RandState"/>): a world starts from the generator of the
/// thread that built it, so a host seeds before or after building it. Float draws include both
/// ends; integer draws exclude the upper end.
/// </summary>
public static class Rand
{
    public static void Seed(int seed) => WorldState.Ambient.Rand.Seed(seed);

    public static uint NextUInt() => WorldState.Ambient.Rand.Next();

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>
    /// An integer in [min, max); min when the two are equal. With max below min the range is
    /// mirrored, (max, min], rather than failing.
    /// </summary>
    public static int Range(int min, int max)
    {
        if (min == max) return min;
        if (max < min) return min - (int)((ulong)NextUInt() * (ulong)((long)min - max) >> 32);
        return min + (int)((ulong)NextUInt() * (ulong)((long)max - min) >> 32);
    }

    public static Vector2 InsideUnitCircle
    {
        get
        {
            float a = Value * MathF.Tau, r = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }

    public static Vector3 OnUnitSphere
    {
        get
        {
            float z = Range(-1f, 1f), a = Value * MathF.Tau, r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
        }
    }

    public static Vector3 InsideUnitSphere => OnUnitSphere * MathF.Cbrt(Value);

    public static Quaternion Rotation => EulerMath.FromEuler(Range(0f, 360f), Range(0f, 360f), Range(0f, 360f));
}
