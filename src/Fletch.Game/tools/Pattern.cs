namespace Fletch.Game;

/// <summary>How <see cref="PatternGenerator"/> places its copies; <c>Triangle</c> builds the same full grid as <c>Rectangle</c>.</summary>
public enum Pattern
{
    Rectangle = 0,
    Mesh = 1,
    Triangle = 2,
}
