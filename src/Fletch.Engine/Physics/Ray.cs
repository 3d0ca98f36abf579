/*
 * Pairs an origin with a direction that the constructor and the setter both normalize, so the
 * parameter of GetPoint measures true distance along the ray.
 */
using System.Numerics;

namespace Fletch.Engine;

/// <summary>A half-line: an origin and a unit direction.</summary>
public struct Ray
{
    private Vector3 _direction;

    public Vector3 Origin;

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        _direction = Normalized(direction);
    }

    /// <summary>Always of unit length (zero stays zero).</summary>
    public Vector3 Direction
    {
        readonly get => _direction;
        set => _direction = Normalized(value);
    }

    public readonly Vector3 GetPoint(float distance) => Origin + _direction * distance;

    private static Vector3 Normalized(Vector3 v)
    {
        float len = v.Length();
        // A zero, NaN or infinite length gives a zero direction; otherwise (0, 3, 4) has length 5
        // and becomes (0, 0.6, 0.8).
        return len > 0f && float.IsFinite(len) ? v / len : Vector3.Zero;
    }

    public override readonly string ToString() => $"Origin: {Origin}, Dir: {_direction}";
}
