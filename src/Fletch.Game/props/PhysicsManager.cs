using Fletch.Engine;

namespace Fletch.Game;

/// <summary>Holds the strength with which a hit enemy's ragdoll is flung along the arrow's heading.</summary>
public class PhysicsManager : Behaviour
{
    public static ref PhysicsManager? Instance => ref Singleton.Slot<PhysicsManager>();
    public float _EnemyThrowForce;

    public override void Awake() => Singleton.Claim(ref Instance, this);
}
