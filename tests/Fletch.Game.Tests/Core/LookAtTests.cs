/*
 * Turns a tilted walker towards targets at different heights with HelperScript.LookAtObject, first
 * through the Transform overload and then through the Vector3 one. Both must set the yaw and leave
 * pitch and roll at zero.
 */
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.Core;

public class LookAtTests
{
    /// <summary>
    /// Yaw runs from +Z towards +X: an offset of x 5, z 5 gives 45 degrees.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 0f)]    // above and ahead
    [InlineData(5f, -8f, 5f, 45f)]   // below, ahead and to the right
    [InlineData(-3f, 0f, 0f, 270f)]  // level, to the left
    [InlineData(0f, 4f, -2f, 180f)]  // above and behind
    public void Only_the_yaw_changes_whatever_the_height_of_the_target(float x, float y, float z, float yaw)
    {
        using var host = new HeadlessHost(GameModule.Headless());
        var obj = new GameObject("Walker").Transform;
        obj.Position = new Vector3(0, 1, 0);
        obj.EulerAngles = new Vector3(30, 10, 20);
        var target = new GameObject("Goal").Transform;
        target.Position = new Vector3(x, 1 + y, z);

        HelperScript.LookAtObject(obj, target);
        var e = obj.EulerAngles;
        // Wrapping the difference makes 270 and -90 count as equal.
        Assert.Equal(0f, EulerMath.Wrap180(e.X), 3);
        Assert.Equal(0f, EulerMath.Wrap180(e.Z), 3);
        Assert.Equal(0f, EulerMath.Wrap180(e.Y - yaw), 2);

        HelperScript.LookAtObject(obj, new Vector3(0, -50, 10));
        Assert.Equal(0f, EulerMath.Wrap180(obj.EulerAngles.Y), 2);
        Assert.Equal(0f, EulerMath.Wrap180(obj.EulerAngles.X), 3);
    }
}
