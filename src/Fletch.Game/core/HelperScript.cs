using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>Static helpers shared by the gameplay components; no instance needs to exist.</summary>
public class HelperScript : Behaviour
{
    /// <summary>
    /// True when at least one UI raycast target lies under the pointer: the first touch, or on
    /// a frame without touches the place the pointer was last seen.
    /// </summary>
    public static bool IsPointerOverUIObject()
    {
        // Called from the touch handlers on every touch frame: the engine's probe reuses one list.
        return EventSystem.IsPointerOverUI(Input.PointerPosition);
    }

    /// <summary>Turns <paramref name="obj"/> toward the target, keeping only the turn about the vertical axis.</summary>
    public static void LookAtObject(Transform obj, Transform target) => LookAtObject(obj, target.Position);

    /// <summary>Turns <paramref name="obj"/> toward a world point, keeping it upright (pitch and roll 0).</summary>
    public static void LookAtObject(Transform obj, Vector3 target)
    {
        obj.LookAt(target, Vector3.UnitY);
        obj.EulerAngles = new Vector3(0f, obj.EulerAngles.Y, 0f);
    }
}
