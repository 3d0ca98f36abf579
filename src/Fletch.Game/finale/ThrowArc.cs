using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// The launch of a parabolic throw over a straight-line distance d at a launch angle: speed
/// s = √(d × g / sin(2 × angle)), horizontal part <see cref="Vx"/> = s × cos(angle), vertical part
/// <see cref="Vy"/> = s × sin(angle), and flight time <see cref="Duration"/> = d / Vx. The final
/// throw, the coin trail and the stand-alone parabola all use it, so their paths match.
/// <para>
/// Guards: the angle is held inside (0°, 90°) (<see cref="MinAngle"/> to <see cref="MaxAngle"/>), where
/// sin(2 × angle) is positive, so no angle yields a NaN or infinite speed; a distance or a gravity
/// that is not positive (a target at the throw point, or broken scene data) is an immediate
/// landing: duration 0 and no speed.
/// </para>
/// </summary>
public readonly struct ThrowArc
{
    public const float MinAngle = 0.1f;
    public const float MaxAngle = 89.9f;

    public readonly float Vx;
    public readonly float Vy;
    public readonly float Duration;
    /// <summary>The launch angle actually used, after the clamp, in degrees.</summary>
    public readonly float Angle;

    private ThrowArc(float vx, float vy, float duration, float angle)
    {
        Vx = vx;
        Vy = vy;
        Duration = duration;
        Angle = angle;
    }

    public static ThrowArc For(float distance, float angleDegrees, float gravity)
    {
        // NaN compares false everywhere: treat it like the lower bound rather than letting it through.
        float angle = float.IsNaN(angleDegrees) ? MinAngle : Math.Clamp(angleDegrees, MinAngle, MaxAngle);
        if (!(distance > 0f) || !(gravity > 0f) || float.IsInfinity(distance)) return new ThrowArc(0f, 0f, 0f, angle);
        double rad = angle * Math.PI / 180.0;
        double speed = Math.Sqrt(distance / (Math.Sin(2.0 * rad) / gravity));
        double vx = speed * Math.Cos(rad);
        double vy = speed * Math.Sin(rad);
        return new ThrowArc((float)vx, (float)vy, (float)(distance / vx), angle);
    }

    /// <summary>
    /// One simulated step of <paramref name="dt"/> seconds at flight time <paramref name="elapsed"/>:
    /// the object moves in its own frame, along its up axis by the vertical speed of that moment
    /// and along its forward axis by the horizontal speed.
    /// </summary>
    public void Step(Transform body, float elapsed, float dt, float gravity)
        => body.Translate(Delta(elapsed, dt, gravity), Space.Self);

    /// <summary>The same step for a point that is no object: at <paramref name="position"/>, turned
    /// by <paramref name="rotation"/> (normalised, as a transform keeps it); gives the new position,
    /// bit for bit where a root transform of scale 1 would be after <see cref="Step(Transform, float, float, float)"/>.</summary>
    public Vector3 Step(Vector3 position, Quaternion rotation, float elapsed, float dt, float gravity)
        => position + Vector3.Transform(Delta(elapsed, dt, gravity), rotation);

    private Vector3 Delta(float elapsed, float dt, float gravity) => new(0f, dt * (Vy - gravity * elapsed), dt * Vx);
}
