using System.Numerics;

namespace Fletch.Engine;

/// <summary>
/// What a ray or shape cast found. The default record (nothing hit) has no collider and a zero
/// point, normal and distance: callers test <see cref="Collider"/> for null.
/// </summary>
public struct RaycastHit
{
    /// <summary>World point where the ray met the surface.</summary>
    public Vector3 Point;

    /// <summary>Unit surface normal at the point, facing the ray.</summary>
    public Vector3 Normal;

    /// <summary>Distance from the ray's origin to the point.</summary>
    public float Distance;

    public Collider? Collider;

    /// <summary>Not tracked for primitive colliders: always -1 on a hit, 0 when empty.</summary>
    public int TriangleIndex;

    public readonly Transform? Transform => Collider?.Transform;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    public readonly GameObject? GameObject => Collider?.GameObject;

    public override readonly string ToString() => Collider is null ? "RaycastHit(none)" : $"RaycastHit({Collider}, {Point}, d={Distance})";
}
