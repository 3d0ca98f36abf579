using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// Forces chosen axes of the object's world rotation to fixed Euler angles every frame, whatever
/// its parent does (an overhead label that must not turn with its stickman).
/// </summary>
public class WorldRotationLock : Behaviour
{
    public bool _LockX;
    public bool _LockY;
    public bool _LockZ;
    /// <summary>The Euler angles, in degrees, that the locked axes are held at.</summary>
    public Vector3 _Offset;
    private Vector3 _rot;

    // With every axis locked: the offset the wanted rotation was made from, that rotation, and the
    // parent, its world rotation and our local rotation as they were after the last write.
    private bool _held;
    private Transform? _heldParent;
    private Vector3 _heldOffset;
    private Quaternion _wanted;
    private Quaternion _heldParentRotation;
    private Quaternion _heldLocalRotation;

    public override void Update()
    {
        if (_LockX && _LockY && _LockZ)
        {
            HoldWholeRotation();
            return;
        }
        _held = false;
        _rot = Transform.EulerAngles;
        if (_LockX) _rot.X = _Offset.X;
        if (_LockY) _rot.Y = _Offset.Y;
        if (_LockZ) _rot.Z = _Offset.Z;
        Transform.EulerAngles = _rot;
    }

    /// <summary>
    /// With every axis locked nothing of the current rotation survives, so it is not read: the read
    /// refreshes the world pose through the parents, the largest cost of a crowd's labels. The local
    /// rotation that gives the wanted world rotation depends only on the offset and the parent's
    /// world rotation, so while neither changed, and nothing else wrote ours, it is already held.
    /// </summary>
    private void HoldWholeRotation()
    {
        _rot = _Offset;
        var t = Transform;
        bool sameOffset = _held && Bits.Same(_rot, _heldOffset);
        if (!sameOffset)
        {
            _wanted = EulerMath.FromEuler(_rot);
            _heldOffset = _rot;
        }
        var parent = t.Parent;
        var parentRotation = parent?.Rotation ?? Quaternion.Identity;
        if (sameOffset && ReferenceEquals(parent, _heldParent) && Bits.Same(parentRotation, _heldParentRotation)
            && Bits.Same(t.LocalRotation, _heldLocalRotation))
            return;
        t.Rotation = _wanted;
        _held = true;
        _heldParent = parent;
        _heldParentRotation = parentRotation;
        _heldLocalRotation = t.LocalRotation;
    }
}
