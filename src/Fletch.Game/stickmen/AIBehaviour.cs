namespace Fletch.Game;

/// <summary>One entry of an enemy's behaviour script.</summary>
public enum AIBehaviour
{
    Idle = 0,
    TopBottomMovement = 1,
    WalkTowardPlayer = 2,
    ThrowObject = 3,
    GlidePath = 4,
}
