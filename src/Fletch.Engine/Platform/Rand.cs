using System.Numerics;

namespace Fletch.Engine;

/// <summary>
/// The one global random generator (xoshiro128**), seedable so that runs replay bit for bit.
/// Float draws include both ends; integer draws exclude the upper end.
/// </summary>
public static class Rand
{
    private static uint _s0, _s1, _s2, _s3;

    static Rand() => Seed(0x5EED);

    public static void Seed(int seed)
    {
        ulong x = (ulong)(uint)seed;
        _s0 = (uint)SplitMix(ref x);
        _s1 = (uint)SplitMix(ref x);
        _s2 = (uint)SplitMix(ref x);
        _s3 = (uint)SplitMix(ref x);
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public static uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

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
