using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fletch.Engine;

/// <summary>The Jitter shape of one collider: its primitive, placed in the body's frame, with a way back to the collider.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly Collider Owner;
    public readonly bool IsTrigger;
    /// <summary>The object's layer, refreshed each step (filters read it during the step).</summary>
    public int Layer;
    /// <summary>Id of the <see cref="PhysicsBody"/> the shape sits on.</summary>
    public int BodyId;
    /// <summary>The geometry the shape was made from.</summary>
    public ShapeGeometry Built;

    public ColliderShape(Collider owner, RigidBodyShape primitive, JVector translation, JMatrix orientation, bool isTrigger)
        : base(primitive, translation, orientation)
    {
        Owner = owner;
        IsTrigger = isTrigger;
    }
}
