using System.Numerics;

namespace Fletch.Engine;

/// <summary>
/// A shape on an object that touches other shapes. It belongs to the nearest enabled
/// <see cref="Rigidbody"/> on its own object or a parent; without one it is static and follows
/// its transform. Its size follows the object's lossy scale. A trigger pushes nothing and reports
/// overlaps through <see cref="Behaviour.OnTriggerEnter"/> and its siblings; a solid collider
/// reports <see cref="Behaviour.OnCollisionEnter"/> when it touches another solid one and one of
/// the two bodies is dynamic. The collider's layer is its object's layer, and the layer matrix and
/// <see cref="CollisionGroup"/> say which pairs meet at all.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool IsTrigger;

    /// <summary>
    /// Colliders that share a group other than 0 pass through each other and report nothing to
    /// each other, neither collisions nor trigger calls; with everything else they touch as
    /// usual. A ragdoll puts all its limbs in one group (see <see cref="Physics.NewCollisionGroup"/>).
    /// Not scene data: a group is handed out at run time. Joining a group ends the contacts the
    /// collider holds with the group's other colliders at once.
    /// </summary>
    public int CollisionGroup
    {
        get => collisionGroup;
        set
        {
            if (collisionGroup == value) return;
            collisionGroup = value;
            system?.CollisionGroupChanged(this);
        }
    }

    // ---- state owned by the physics system ----
    internal PhysicsSystem? system;
    internal int id;
    internal int collisionGroup;
    internal PhysicsBody? body;
    internal ColliderShape? shape;
    /// <summary>The shape it had before it was last disabled, taken back when it comes back the same.</summary>
    internal ColliderShape? spareShape;
    /// <summary>The layer last handed to <see cref="shape"/>.</summary>
    internal int shapeLayer;
    internal ShapeGeometry geometry;
    internal Transform? resolvedParent;
    // What the geometry was last found unchanged from: the transform's version (bumped by any change
    // of its own or an ancestor's pose or scale) and the collider's own fields. Equal inputs give the
    // same geometry, so the physics step and the queries skip recomputing it. -1: not known.
    internal int geometryVersion = -1;
    internal ShapeInputs geometryInputs;
    // A static collider's lossy scale when its geometry was last found unchanged (its shape in its
    // own frame depends on nothing else but its fields).
    internal Vector3 geometryScale;

    /// <summary>The rigid body this collider moves with, or null when it is static.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (body is not null) return body.Rigidbody;
            if (!IsAttached) return null;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var rb = t.GameObject.GetComponent<Rigidbody>();
                if (rb is not null && rb.Enabled) return rb;
            }
            return null;
        }
    }

    /// <summary>The world-space box around the collider, from its fields and its transform.</summary>
    public Bounds Bounds => ComputeBounds();

    /// <summary>The point of the collider nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position) => system?.ClosestPoint(this, position) ?? Bounds.ClosestPoint(position);

    public sealed override void OnEnable() => PhysicsSystem.Current?.AddCollider(this);

    public sealed override void OnDisable() => system?.RemoveCollider(this);

    public sealed override void OnDestroy() => system?.RemoveCollider(this);

    /// <summary>The shape in the frame of <paramref name="owner"/>: rotated like it, in world units.</summary>
    internal abstract ShapeGeometry ComputeGeometry(Transform owner);

    /// <summary>The collider's own fields that its geometry is made from.</summary>
    internal abstract ShapeInputs Inputs { get; }

    internal abstract Bounds ComputeBounds();

    /// <summary>
    /// Where a point given in this collider's local space lies in the frame of
    /// <paramref name="owner"/> (an ancestor or the object itself), and how the collider is turned
    /// there. Composed from local values, so a moving body does not make its child shapes jitter.
    /// </summary>
    internal void RelativePose(Transform owner, Vector3 localPoint, out Vector3 position, out Quaternion rotation)
    {
        var self = Transform;
        if (ReferenceEquals(self, owner))
        {
            position = localPoint * self.LossyScale;
            rotation = Quaternion.Identity;
            return;
        }
        var x = localPoint;
        var q = Quaternion.Identity;
        var t = self;
        while (t is not null && !ReferenceEquals(t, owner))
        {
            x = t.LocalPosition + Vector3.Transform(t.LocalScale * x, t.LocalRotation);
            q = t.LocalRotation * q;
            t = t.Parent;
        }
        if (t is null)
        {
            // Not below the owner (it was re-parented): fall back to world values.
            var inv = Quaternion.Inverse(owner.Rotation);
            position = Vector3.Transform(self.TransformPoint(localPoint) - owner.Position, inv);
            rotation = Quaternion.Normalize(inv * self.Rotation);
            return;
        }
        position = x * owner.LossyScale;
        rotation = Quaternion.Normalize(q);
    }

    internal static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    internal static float MaxOf(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    /// <summary>Half extents of a box turned by <paramref name="rotation"/>, as an axis-aligned box.</summary>
    internal static Vector3 RotatedExtents(Vector3 half, Quaternion rotation)
    {
        var ax = Vector3.Abs(Vector3.Transform(new Vector3(half.X, 0, 0), rotation));
        var ay = Vector3.Abs(Vector3.Transform(new Vector3(0, half.Y, 0), rotation));
        var az = Vector3.Abs(Vector3.Transform(new Vector3(0, 0, half.Z), rotation));
        return ax + ay + az;
    }
}
