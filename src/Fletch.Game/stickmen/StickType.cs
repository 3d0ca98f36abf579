namespace Fletch.Game;

/// <summary>The kind of a stickman.</summary>
public enum StickType
{
    Enemy = 0,
    /// <summary>A hostage.</summary>
    Rescue = 1,
    Commander = 2,
}
