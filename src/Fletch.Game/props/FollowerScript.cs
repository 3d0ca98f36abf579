using Fletch.Engine;

namespace Fletch.Game;

/// <summary>After all per-frame work, moves the object's rigid body onto <see cref="_Target"/>'s world pose (a physics move).</summary>
[RequireComponent(typeof(Rigidbody))]
public class FollowerScript : Behaviour
{
    public Transform? _Target;
    private Rigidbody? rb;

    public override void Awake() => rb = GetComponent<Rigidbody>();

    public override void LateUpdate()
    {
        if (!_Target || !rb) return;
        rb.MovePosition(_Target.Position);
        rb.Rotation = _Target.Rotation;
    }
}
