using System.Numerics;

namespace Fletch.Engine;

/// <summary>
/// Tweens of a transform. Each has the transform as its target (so <c>transform.KillTweens()</c>
/// and <see cref="Tween.Kill(object, bool)"/> find it) and stops by itself when the object is
/// destroyed. World channels write world values each update; local ones write local values.
/// Rotations take the short way to the end rotation (a full turn needs two tweens).
/// </summary>
public static class TransformTweenExtensions
{
    public static Tweener TweenPosition(this Transform t, Vector3 end, float duration) => Make(t, TransformChannel.Position, end, duration);
    public static Tweener TweenPositionX(this Transform t, float x, float duration) => Make(t, TransformChannel.PositionX, new Vector3(x, 0f, 0f), duration);
    public static Tweener TweenPositionY(this Transform t, float y, float duration) => Make(t, TransformChannel.PositionY, new Vector3(0f, y, 0f), duration);
    public static Tweener TweenPositionZ(this Transform t, float z, float duration) => Make(t, TransformChannel.PositionZ, new Vector3(0f, 0f, z), duration);

    public static Tweener TweenLocalPosition(this Transform t, Vector3 end, float duration) => Make(t, TransformChannel.LocalPosition, end, duration);
    public static Tweener TweenLocalPositionX(this Transform t, float x, float duration) => Make(t, TransformChannel.LocalPositionX, new Vector3(x, 0f, 0f), duration);
    public static Tweener TweenLocalPositionY(this Transform t, float y, float duration) => Make(t, TransformChannel.LocalPositionY, new Vector3(0f, y, 0f), duration);
    public static Tweener TweenLocalPositionZ(this Transform t, float z, float duration) => Make(t, TransformChannel.LocalPositionZ, new Vector3(0f, 0f, z), duration);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="euler"/> (degrees).</summary>
    public static Tweener TweenRotation(this Transform t, Vector3 euler, float duration) => TweenRotation(t, EulerMath.FromEuler(euler), duration);
    public static Tweener TweenRotation(this Transform t, Quaternion end, float duration)
        => Tween.Make(TransformTweener.Make(t, TransformChannel.Rotation, Vector3.Zero, end, Vector3.UnitY, duration));

    public static Tweener TweenLocalRotation(this Transform t, Vector3 euler, float duration) => TweenLocalRotation(t, EulerMath.FromEuler(euler), duration);
    public static Tweener TweenLocalRotation(this Transform t, Quaternion end, float duration)
        => Tween.Make(TransformTweener.Make(t, TransformChannel.LocalRotation, Vector3.Zero, end, Vector3.UnitY, duration));

    /// <summary>Tweens the local scale.</summary>
    public static Tweener TweenScale(this Transform t, Vector3 end, float duration) => Make(t, TransformChannel.Scale, end, duration);
    /// <summary>Tweens the local scale to the same value on every axis.</summary>
    public static Tweener TweenScale(this Transform t, float end, float duration) => Make(t, TransformChannel.Scale, new Vector3(end), duration);
    public static Tweener TweenScaleX(this Transform t, float x, float duration) => Make(t, TransformChannel.ScaleX, new Vector3(x, 0f, 0f), duration);
    public static Tweener TweenScaleY(this Transform t, float y, float duration) => Make(t, TransformChannel.ScaleY, new Vector3(0f, y, 0f), duration);
    public static Tweener TweenScaleZ(this Transform t, float z, float duration) => Make(t, TransformChannel.ScaleZ, new Vector3(0f, 0f, z), duration);

    /// <summary>
    /// Turns the forward axis toward the world point <paramref name="point"/> (the direction is
    /// taken when the tween starts), keeping up as near <paramref name="up"/> (world up) as it can.
    /// </summary>
    public static Tweener TweenLookAt(this Transform t, Vector3 point, float duration, Vector3? up = null)
        => Tween.Make(TransformTweener.Make(t, TransformChannel.LookAt, point, Quaternion.Identity, up ?? Vector3.UnitY, duration));

    /// <summary>Moves along world waypoints, starting from the transform's position when the tween starts.</summary>
    public static PathTweener TweenPath(this Transform t, IReadOnlyList<Vector3> waypoints, float duration, PathType type = PathType.Linear, bool closed = false)
        => Tween.Make(new PathTweener(t, waypoints, duration, type, closed, local: false));

    /// <summary>Moves along waypoints in the parent's space.</summary>
    public static PathTweener TweenLocalPath(this Transform t, IReadOnlyList<Vector3> waypoints, float duration, PathType type = PathType.Linear, bool closed = false)
        => Tween.Make(new PathTweener(t, waypoints, duration, type, closed, local: true));

    // Reuse overloads: pass the tween this caller made last time on the same channel (or null).
    // Once that tween has died it is made again in place, so code that starts the same tween over
    // and over (a guard pacing back and forth) allocates nothing; while it still runs, a new one
    // is made as usual. Only the maker of a tween may pass it, and should keep the returned one.

    public static Tweener TweenPosition(this Transform t, Vector3 end, float duration, Tweener? reuse)
        => Tween.Make(TransformTweener.Reuse(reuse, t, TransformChannel.Position, end, Quaternion.Identity, duration));

    public static Tweener TweenLocalPosition(this Transform t, Vector3 end, float duration, Tweener? reuse)
        => Tween.Make(TransformTweener.Reuse(reuse, t, TransformChannel.LocalPosition, end, Quaternion.Identity, duration));

    public static Tweener TweenPositionX(this Transform t, float x, float duration, Tweener? reuse)
        => Tween.Make(TransformTweener.Reuse(reuse, t, TransformChannel.PositionX, new Vector3(x, 0f, 0f), Quaternion.Identity, duration));

    public static Tweener TweenPositionY(this Transform t, float y, float duration, Tweener? reuse)
        => Tween.Make(TransformTweener.Reuse(reuse, t, TransformChannel.PositionY, new Vector3(0f, y, 0f), Quaternion.Identity, duration));

    public static Tweener TweenPositionZ(this Transform t, float z, float duration, Tweener? reuse)
        => Tween.Make(TransformTweener.Reuse(reuse, t, TransformChannel.PositionZ, new Vector3(0f, 0f, z), Quaternion.Identity, duration));

    public static Tweener TweenLocalPositionX(this Transform t, float x, float duration, Tweener? reuse)
        => Tween.Make(TransformTweener.Reuse(reuse, t, TransformChannel.LocalPositionX, new Vector3(x, 0f, 0f), Quaternion.Identity, duration));

    public static Tweener TweenLocalPositionZ(this Transform t, float z, float duration, Tweener? reuse)
        => Tween.Make(TransformTweener.Reuse(reuse, t, TransformChannel.LocalPositionZ, new Vector3(0f, 0f, z), Quaternion.Identity, duration));

    /// <summary>Turns the world rotation to the Euler angles <paramref name="euler"/> (degrees), reusing a dead tween of the caller's.</summary>
    public static Tweener TweenRotation(this Transform t, Vector3 euler, float duration, Tweener? reuse)
        => Tween.Make(TransformTweener.Reuse(reuse, t, TransformChannel.Rotation, Vector3.Zero, EulerMath.FromEuler(euler), duration));

    /// <summary>Turns the local rotation to the Euler angles <paramref name="euler"/> (degrees), reusing a dead tween of the caller's.</summary>
    public static Tweener TweenLocalRotation(this Transform t, Vector3 euler, float duration, Tweener? reuse)
        => Tween.Make(TransformTweener.Reuse(reuse, t, TransformChannel.LocalRotation, Vector3.Zero, EulerMath.FromEuler(euler), duration));

    /// <summary>Kills every tween whose target is this transform (also inside sequences).</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tween.Kill(t, complete);

    /// <summary>Completes every tween whose target is this transform.</summary>
    public static int CompleteTweens(this Transform t) => Tween.Complete(t);

    private static Tweener Make(Transform t, TransformChannel channel, Vector3 end, float duration)
        => Tween.Make(TransformTweener.Make(t, channel, end, Quaternion.Identity, Vector3.UnitY, duration));
}
