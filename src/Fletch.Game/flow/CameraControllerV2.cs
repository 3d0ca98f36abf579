using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// The smoothed follow camera of the finale. Position eases toward the target plus a world offset
/// at a rate per second of game time; rotation copies the target's pitch plus an offset (never
/// yaw or roll) and blends by a fixed factor per frame.
/// </summary>
public class CameraControllerV2 : Behaviour
{
    public static ref CameraControllerV2? Instance => ref Singleton.Slot<CameraControllerV2>();
    public float _PosSpeed;
    public float _RotSpeed;
    public Transform? _Target;
    public Vector3 _PosOffset;
    public Vector3 _RotOffset;
    public bool _Follow;
    private Vector3 _TargetPos;
    private Vector3 _TargetRot;

    public override void Awake()
    {
        Singleton.Claim(ref Instance, this);
    }

    /// <summary>Follows <paramref name="target"/>, or keeps the previous target when none is given.</summary>
    public void StartFollowing(Transform? target)
    {
        if (target) _Target = target;
        _Follow = true;
    }

    // After the per-frame work and the tweens, so a target that a tween moves this frame is
    // followed from where it ended up.
    public override void LateUpdate()
    {
        if (!_Follow || !_Target) return;
        _TargetPos = _Target.Position + _PosOffset;
        _TargetRot = new Vector3(_Target.EulerAngles.X + _RotOffset.X, 0f, 0f);

        float k = Math.Clamp(_PosSpeed * Time.DeltaTime, 0f, 1f);
        var current = Transform.Position;
        Transform.Position = current + (_TargetPos - current) * k;

        float r = Math.Clamp(_RotSpeed, 0f, 1f);
        Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, EulerMath.FromEuler(_TargetRot), r));
    }
}
