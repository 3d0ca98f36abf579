using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Fletch.Engine;

/// <summary>
/// A ball joint with swing and twist limits between the <see cref="Rigidbody"/> on this object
/// and <see cref="ConnectedBody"/>: the ragdoll's joint. It holds while it is enabled, both bodies
/// are enabled and <see cref="ConnectedBody"/> is set; setting it to null (or disabling the joint)
/// lets the bodies part, and setting it again joins them at once. Unlike common engines, a joint
/// without a connected body is not pinned to the world: it does nothing.
/// The joint is made in the pose the bodies have when it connects: <see cref="Anchor"/> (a point in
/// this object's local space) is where they meet, the limits count from that pose, and
/// <see cref="Axis"/> (local) is the twist axis and the middle of the swing cone.
/// </summary>
public sealed class ConfigurableJoint : Behaviour
{
    public Rigidbody? ConnectedBody;
    public Vector3 Anchor;
    public Vector3 Axis = Vector3.UnitX;
    /// <summary>Largest swing of the connected body away from <see cref="Axis"/>, in degrees; 180 leaves it free.</summary>
    public float SwingLimit = 180f;
    /// <summary>Twist about <see cref="Axis"/>, in degrees; -180 to 180 leaves it free.</summary>
    public float LowTwistLimit = -180f;
    public float HighTwistLimit = 180f;
    /// <summary>Whether the two joined bodies collide with each other (they do not by default).</summary>
    public bool EnableCollision;

    // ---- state owned by the physics system ----
    internal PhysicsSystem? system;
    internal BallSocket? socket;
    internal ConeLimit? cone;
    internal TwistAngle? twist;
    internal PhysicsBody? jointBody1, jointBody2;
    internal bool ignoresPair;

    /// <summary>True while the two bodies are held together.</summary>
    public bool IsConnected => socket is { IsValid: true };

    public override void OnEnable() => PhysicsSystem.Current?.AddJoint(this);

    public override void OnDisable() => system?.RemoveJoint(this);

    public override void OnDestroy() => system?.RemoveJoint(this);

    internal void ClearRecord(PhysicsSystem owner)
    {
        if (!ReferenceEquals(system, owner)) return;
        system = null;
        socket = null;
        cone = null;
        twist = null;
        jointBody1 = jointBody2 = null;
        ignoresPair = false;
    }
}
