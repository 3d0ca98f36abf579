using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// A crate the arrow knocks aside: when a collider with one of <see cref="_TagsToReactTo"/> enters
/// it, its body turns dynamic and is thrown along the hitter's heading, away from it sideways and
/// up, spinning, with a knock; it is removed <see cref="_RemoveAfter"/> seconds later. A crate
/// already moving (pushed by another prop) is left to that push.
/// </summary>
[RequireComponent(typeof(Rigidbody))]
public class KnockAside : Behaviour
{
    public List<string> _TagsToReactTo = new() { "Projectile" };
    /// <summary>Speed given along the hitter's heading, units per second.</summary>
    public float _Speed = 7f;
    /// <summary>Speed given sideways, away from the hitter's line.</summary>
    public float _SideSpeed = 3f;
    public float _LiftSpeed = 4f;
    /// <summary>Spin, degrees per second, about the axis across the push.</summary>
    public float _Spin = 360f;
    public float _RemoveAfter = 4f;
    public AudioClip? _Sound;
    private bool _Knocked;

    public override void OnTriggerEnter(Collider other)
    {
        if (_Knocked || !_TagsToReactTo.Contains(other.Tag)) return;
        var rb = GetComponent<Rigidbody>()!;
        if (!rb.IsKinematic) return;
        _Knocked = true;
        var hitter = other.Transform;
        var heading = hitter.Forward with { Y = 0f };
        heading = heading.LengthSquared() > 1e-6f ? Vector3.Normalize(heading) : Vector3.UnitZ;
        var side = new Vector3(heading.Z, 0f, -heading.X);
        if (Vector3.Dot(Transform.Position - hitter.Position, side) < 0f) side = -side;
        rb.IsKinematic = false;
        rb.UseGravity = true;
        rb.Velocity = heading * _Speed + side * _SideSpeed + Vector3.UnitY * _LiftSpeed;
        rb.AngularVelocity = Vector3.Cross(Vector3.UnitY, heading + side * 0.5f) * (_Spin * EulerMath.Deg2Rad);
        Live(SoundManager.Instance)?.PlayEffect(_Sound);
        Destroy(GameObject, _RemoveAfter);
    }
}
