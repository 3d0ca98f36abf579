using System.Numerics;
using Jitter2.Dynamics;

namespace Fletch.Engine;

/// <summary>
/// One Jitter body and the colliders on it: either a <see cref="Fletch.Engine.Rigidbody"/> with
/// every collider that belongs to it, or one static collider on its own. The Jitter body sits at
/// the centre of mass: its position is the frame transform's position plus <see cref="Com"/>
/// turned by the transform's rotation, and its orientation is the transform's rotation. A static
/// collider's body is a Jitter static body until its transform first moves; from then on it is a
/// kinematic one that Jitter moves by velocity onto each new pose, so a move costs one broad-phase
/// update in Jitter's step rather than a removal and reinsertion per pose write.
/// </summary>
internal sealed class PhysicsBody
{
    public readonly int Id;
    public readonly RigidBody Body;
    public readonly Rigidbody? Rigidbody;
    /// <summary>The transform the body follows or drives.</summary>
    public Transform Frame { get; private set; }
    public readonly List<Collider> Colliders = new(1);
    /// <summary>A static collider's body: its one collider.</summary>
    public Collider? Single;

    /// <summary>Centre of mass in the frame's rotated axes, world units.</summary>
    public Vector3 Com;
    public bool ShapesDirty = true;
    /// <summary>The next sync places the body on its transform instead of moving it there.</summary>
    public bool Teleport = true;
    /// <summary>The frame's <see cref="Transform.Version"/> when the body and the transform last agreed.</summary>
    public int SyncedVersion = int.MinValue;
    public int Depth;
    /// <summary>In its system's lists (false once removed, or after the scene's physics was reset).</summary>
    public bool Registered;
    /// <summary>A moving static collider's body was given a velocity for the last step, to be stopped once its transform rests.</summary>
    public bool Driving;

    // A static collider's body hears from its frame when the pose or the layer changed; the next
    // step or query looks at it then, and leaves the unchanged ones at a comparison of fields.
    /// <summary>In its frame's chain of listeners.</summary>
    public bool Watching;
    /// <summary>The next static body following the same frame.</summary>
    public PhysicsBody? NextOnFrame;
    /// <summary>The frame's pose (or layer) changed since a step or query last looked at the body; it is new; or it is still moving.</summary>
    public bool FrameChanged = true;
    /// <summary>The frame's object changed its layer since the shape was given it.</summary>
    public bool LayerChanged;

    // What was last handed to Jitter, so unchanged settings cost nothing.
    public MotionType Motion;
    public float AppliedMass = float.NaN;
    public bool AppliedGravity = true;
    public RigidbodyConstraints AppliedConstraints;
    public float AppliedDrag = float.NaN, AppliedAngularDrag = float.NaN, AppliedDt = float.NaN;
    public bool AppliedCcd;

    // A physics move requested for the next step.
    public bool HasTargetPosition, HasTargetRotation;
    public Vector3 TargetPosition;
    public Quaternion TargetRotation;

    /// <summary>Continuous forces for the next step (Force and Acceleration modes), already in newtons.</summary>
    public readonly List<PendingForce> Forces = new(0);

    public PhysicsBody(int id, RigidBody body, Rigidbody? rigidbody, Transform frame)
    {
        Id = id;
        Body = body;
        Rigidbody = rigidbody;
        Frame = frame;
        body.Tag = this;
    }

    public bool IsStatic => Rigidbody is null;

    /// <summary>Makes a retired static collider's body (shapes removed, Jitter motion static) new for another collider.</summary>
    public void Reuse(Transform frame)
    {
        Frame = frame;
        Colliders.Clear();
        Single = null;
        Com = Vector3.Zero;
        ShapesDirty = false;
        Teleport = true;
        SyncedVersion = frame.Version;
        Depth = 0;
        Registered = true;
        Driving = false;
        Motion = MotionType.Static;
        HasTargetPosition = HasTargetRotation = false;
        Forces.Clear();
    }

    /// <summary>Starts hearing of the frame's changes (a static collider's body).</summary>
    public void Watch()
    {
        Watching = true;
        FrameChanged = true;
        NextOnFrame = Frame.poseWatchers;
        Frame.poseWatchers = this;
    }

    /// <summary>Stops hearing of the frame's changes.</summary>
    public void Unwatch()
    {
        if (!Watching) return;
        Watching = false;
        ref var link = ref Frame.poseWatchers;
        while (link is not null)
        {
            if (ReferenceEquals(link, this)) { link = NextOnFrame; break; }
            link = ref link.NextOnFrame;
        }
        NextOnFrame = null;
    }

    /// <summary>Marks every body of a frame's chain to be looked at by the next step or query.</summary>
    public static void Changed(PhysicsBody? head)
    {
        for (var pb = head; pb is not null; pb = pb.NextOnFrame) pb.FrameChanged = true;
    }

    /// <summary>The frame's object changed its layer: every body of the chain hands it to its shape.</summary>
    public static void LayerChangedOn(PhysicsBody? head)
    {
        for (var pb = head; pb is not null; pb = pb.NextOnFrame) pb.LayerChanged = pb.FrameChanged = true;
    }

    public Vector3 BodyPositionFor(Vector3 framePosition, Quaternion frameRotation) => framePosition + Vector3.Transform(Com, frameRotation);

    public Vector3 FramePositionFor(Vector3 bodyPosition, Quaternion bodyRotation) => bodyPosition - Vector3.Transform(Com, bodyRotation);
}

internal readonly record struct PendingForce(Vector3 Force, Vector3 Point, bool AtPoint);
