namespace Fletch.Game;

/// <summary>One entry of a commander's behaviour script.</summary>
public enum CommanderBehaviour
{
    Idle = 0,
    SideWalk = 1,
    StraightWalk = 2,
    MoveToTarget = 3,
    StabTarget = 4,
}
