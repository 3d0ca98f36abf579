namespace Fletch.Game;

/// <summary>The end of its pacing line an enemy starts from.</summary>
public enum FrontMovement
{
    TopBottom = 0,
    BottomTop = 1,
}
