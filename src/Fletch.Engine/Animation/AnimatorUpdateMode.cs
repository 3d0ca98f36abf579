namespace Fletch.Engine;

/// <summary>Which clock an animator follows: scaled game time (it slows and stops with the time
/// scale) or real time (it keeps its pace while the game is slowed or paused).</summary>
public enum AnimatorUpdateMode { Normal, UnscaledTime }
