/*
 * Creates an object carrying an AnimationManager and fills its name fields with fixed strings,
 * returning the component to the caller.
 */
using Fletch.Engine;
using Fletch.Game;

namespace Fletch.Bench.Fixtures;

/// <summary>The scene's animator name table, filled with the parameter names of the authored stickman controller.</summary>
public static class GameNames
{
    public static AnimationManager Add()
    {
        var names = new GameObject("Animation").AddComponent<AnimationManager>();
        // These strings have to match the controller's parameters letter for letter;
        // CourseStickman spells Idle, Walk and Dying the same way as triggers.
        names._IdleParam = "Idle";
        names._IdleVariantParam = "IdleVariant";
        names._WalkParam = "Walk";
        names._ZombieWalkParam = "ZombieWalk";
        names._RunParam = "Run";
        names._DyingParam = "Dying";
        names._DanceParam = "Dance";
        names._HangingParam = "Hanging";
        names._PanicRun = "PanicRun";
        names._DefendParam = "Defend";
        names._LeftSideWalk = "LeftSideWalk";
        names._RightSideWalk = "RightSideWalk";
        names._ZombieWalkSpeedParam = "ZombieWalkSpeed";
        // Set as a float by CourseStickman, whereas IdleVariant is set as an integer.
        names._WalkSpeedParam = "WalkSpeed";
        names._RunSpeedParam = "RunSpeed";
        names._DanceIndexParam = "DanceIndex";
        names._ThrowParam = "Throw";
        names._FearParam = "Fear";
        return names;
    }
}
