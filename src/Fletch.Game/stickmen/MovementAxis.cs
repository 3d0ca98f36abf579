namespace Fletch.Game;

/// <summary>
/// A commander's patrol: the first word names the end it walks to first, with +x to the right
/// and +z ahead ("top"). <see cref="Square"/> has no pattern of its own: it sets no end points and
/// the walks treat it like any value other than their first one.
/// </summary>
public enum MovementAxis
{
    LeftRight = 0,
    RightLeft = 1,
    TopBottom = 2,
    BottomTop = 3,
    Square = 4,
}
