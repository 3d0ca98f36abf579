using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>Probes straight down for a walkable platform on the platform layers.</summary>
public class RaycastHelper : Behaviour
{
    public static ref RaycastHelper? Instance => ref Singleton.Slot<RaycastHelper>();
    public LayerMask _PlatformLayer;
    public RaycastHit _HitInfo;

    public override void Awake() => Singleton.Claim(ref Instance, this);

    /// <summary>
    /// The record of a probe from <paramref name="pos"/> straight down for at most
    /// <paramref name="dist"/>; its collider is empty when no platform lies within reach.
    /// </summary>
    public RaycastHit CheckPlatformOnPos(Vector3 pos, float dist)
    {
        _HitInfo = default;
        Physics.Raycast(pos, -Vector3.UnitY, out _HitInfo, dist, _PlatformLayer);
        return _HitInfo;
    }
}
