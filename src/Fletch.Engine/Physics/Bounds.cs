/*
 * Stores a box as centre and half size, and derives its corners from those two fields on each
 * read, so there is no cached state to keep in step. Containment and overlap tests compare corners
 * axis by axis, while growing the box rebuilds it from new corners through FromMinMax.
 */
using System.Numerics;

namespace Fletch.Engine;

/// <summary>An axis-aligned box in world space: a centre and half its size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 Center;
    public Vector3 Extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = size * 0.5f;
    }

    public Vector3 Size
    {
        readonly get => Extents * 2f;
        set => Extents = value * 0.5f;
    }

    public readonly Vector3 Min => Center - Extents;

    public readonly Vector3 Max => Center + Extents;

    /// <summary>
    /// The constructor halves the size: corners (0,0,0) and (4,2,2) give centre (2,1,1) and extents
    /// (2,1,1).
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public readonly bool Contains(Vector3 p)
    {
        var min = Min; var max = Max;
        // Faces count as inside; a negative extent puts Min above Max on that axis, so no point
        // passes.
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;
    }

    public readonly bool Intersects(Bounds other)
    {
        var aMin = Min; var aMax = Max; var bMin = other.Min; var bMax = other.Max;
        // Boxes that only share a face intersect, because the comparisons include equality.
        return aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;
    }

    /// <summary>Grows the box to hold the point.</summary>
    public void Encapsulate(Vector3 p) => this = FromMinMax(Vector3.Min(Min, p), Vector3.Max(Max, p));

    /// <summary>
    /// A default box is a point at the origin, so growing one keeps the origin inside.
    /// </summary>
    public void Encapsulate(Bounds b) => this = FromMinMax(Vector3.Min(Min, b.Min), Vector3.Max(Max, b.Max));

    /// <summary>The point of the box nearest to <paramref name="p"/> (p itself when inside).</summary>
    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);

    public readonly bool Equals(Bounds other) => Center == other.Center && Extents == other.Extents;

    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);

    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);

    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);

    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);

    public override readonly string ToString() => $"Center: {Center}, Extents: {Extents}";
}
