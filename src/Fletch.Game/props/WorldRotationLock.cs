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

    public override void Update()
    {
        // With every axis locked nothing of the current rotation survives, so it is not read: the
        // read refreshes the world pose through the parents, the largest cost of a crowd's labels.
        if (_LockX && _LockY && _LockZ)
        {
            _rot = _Offset;
            Transform.EulerAngles = _rot;
            return;
        }
        _rot = Transform.EulerAngles;
        if (_LockX) _rot.X = _Offset.X;
        if (_LockY) _rot.Y = _Offset.Y;
        if (_LockZ) _rot.Z = _Offset.Z;
        Transform.EulerAngles = _rot;
    }
}
