namespace Fletch.Game;

/// <summary>How a level stands in the save record; stored as its integer value.</summary>
public enum LevelState
{
    Unlocked = 0,
    Locked = 1,
    Completed = 2,
}
