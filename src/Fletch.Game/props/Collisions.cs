using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// A prop that knocks boxes away: when a collider with one of <see cref="_TagsToReactWith"/>
/// enters its trigger, every body in <see cref="_CollisionRadius"/> carrying one of those tags
/// gets one impulse along <see cref="_Target"/>'s forward axis, stronger the nearer it is, and is
/// removed 4 s later. Each collider is considered once in the prop's life.
/// </summary>
public class Collisions : Behaviour
{
    public const float RemoveAfterSeconds = 4f;

    public List<string> _TagsToReactWith = new();
    public float _ExplosionForce = 100f;
    public float _OneUnitDist = 1f;
    public float _CollisionRadius = 3f;
    public LayerMask _CollisionLayer = Physics.AllLayers;
    public Transform? _Target;
    private readonly List<Transform> _CollidedBoxes = new();

    public override void OnTriggerEnter(Collider other)
    {
        if (!_TagsToReactWith.Contains(other.Tag)) return;
        var centre = Transform.Position;
        foreach (var x in Physics.OverlapSphere(centre, _CollisionRadius, _CollisionLayer))
        {
            if (!x) continue;
            // Remembered before the tests below: a collider that fails them is never looked at again.
            if (_CollidedBoxes.Contains(x.Transform)) continue;
            _CollidedBoxes.Add(x.Transform);
            if (x.GameObject == GameObject || !_TagsToReactWith.Contains(x.Tag)) continue;
            var rb = x.GameObject.GetComponentInParent<Rigidbody>();
            if (!rb || !_Target) continue;
            var body = rb.Transform;
            float d = Vector3.Distance(centre, body.Position);
            // A body at the prop's very position would get an infinite push.
            if (d <= 0f) continue;
            rb.IsKinematic = false;
            // The box's size is its first child's scale; a box without one counts as unit size.
            float s = body.ChildCount > 0 ? body.GetChild(0).LocalScale.X : 1f;
            float magnitude = _ExplosionForce * (_OneUnitDist / d) * s;
            rb.AddForceAtPosition(magnitude * _Target.Forward, body.Position, ForceMode.Impulse);
            Destroy(rb.GameObject, RemoveAfterSeconds);
        }
    }
}
