/*
 * Gives value tweens their arithmetic through a type argument: ValueTweenerBase calls these static
 * members on TOps, so no operations object is created or stored.
 */
using System.Numerics;

namespace Fletch.Engine;

/// <summary>The arithmetic a value tween needs. The lerp is exact at both ends (a·(1−t) + b·t).</summary>
internal interface ITweenOps<T>
{
    /// <summary>
    /// Does not clamp t, so an ease that overshoots carries the value past b: from 0 to 10, t = 1.1
    /// gives 11.
    /// </summary>
    static abstract T Lerp(T a, T b, float t);
    static abstract T Add(T a, T b);
    static abstract T Sub(T a, T b);
    /// <summary>
    /// For incremental loops k is the loop index: from 2 to 5 at k = 2, Sub gives 3, Scale 6, and
    /// Add shifts the cycle to 8 to 11.
    /// </summary>
    static abstract T Scale(T a, float k);
}

internal readonly struct FloatOps : ITweenOps<float>
{
    public static float Lerp(float a, float b, float t) => a * (1f - t) + b * t;
    public static float Add(float a, float b) => a + b;
    public static float Sub(float a, float b) => a - b;
    public static float Scale(float a, float k) => a * k;
}

internal readonly struct Vector2Ops : ITweenOps<Vector2>
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a * (1f - t) + b * t;
    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public static Vector2 Sub(Vector2 a, Vector2 b) => a - b;
    public static Vector2 Scale(Vector2 a, float k) => a * k;
}

internal readonly struct Vector3Ops : ITweenOps<Vector3>
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a * (1f - t) + b * t;
    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public static Vector3 Sub(Vector3 a, Vector3 b) => a - b;
    public static Vector3 Scale(Vector3 a, float k) => a * k;
}

internal readonly struct Vector4Ops : ITweenOps<Vector4>
{
    /// <summary>
    /// Blends each component separately, so length is not kept: halfway between (1,0,0,0) and
    /// (0,1,0,0) is (0.5,0.5,0,0).
    /// </summary>
    public static Vector4 Lerp(Vector4 a, Vector4 b, float t) => a * (1f - t) + b * t;
    public static Vector4 Add(Vector4 a, Vector4 b) => a + b;
    public static Vector4 Sub(Vector4 a, Vector4 b) => a - b;
    public static Vector4 Scale(Vector4 a, float k) => a * k;
}
