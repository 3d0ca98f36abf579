using System.Collections;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// Throws any object at a target object on a parabola at <see cref="firingAngle"/>, advanced by
/// the frame's scaled time; when the flight ends, physics takes over the projectile (its rigid
/// body stops being kinematic). A scene-binding entry point: nothing in the game's own flow calls
/// it. The launch is the final throw's (<see cref="ThrowArc"/>), so an angle outside (0°, 90°) is
/// held inside it and a target at the throw point lands at once.
/// </summary>
public class ParabolaThrow : Behaviour
{
    public float firingAngle = 45f;
    public float gravity = 9.8f;

    /// <summary>
    /// Starts the flight of <paramref name="_Projectile"/> toward <paramref name="target"/>'s
    /// position now, from <paramref name="throwPoint"/> when one is given; the first step runs
    /// inside this call. <paramref name="_activeSection"/> is accepted for the bindings that pass
    /// it and not used.
    /// </summary>
    public void ThrowObject(Transform _Projectile, Transform target, Transform throwPoint, int _activeSection)
    {
        if (!_Projectile || !target) return;
        StartCoroutine(SimulateProjectile(_Projectile, target, throwPoint));
    }

    private IEnumerator SimulateProjectile(Transform projectile, Transform target, Transform? throwPoint)
    {
        if (throwPoint) projectile.Position = throwPoint.Position;
        var aim = target.Position;
        var arc = ThrowArc.For(System.Numerics.Vector3.Distance(projectile.Position, aim), firingAngle, gravity);
        projectile.LookAt(aim, System.Numerics.Vector3.UnitY);

        float elapsed = 0f;
        while (elapsed < arc.Duration)
        {
            if (!projectile) yield break;
            float dt = Time.DeltaTime;
            arc.Step(projectile, elapsed, dt, gravity);
            elapsed += dt;
            yield return null;
        }

        if (!projectile || !projectile.GameObject.ActiveInHierarchy) yield break;
        var body = projectile.GetComponent<Rigidbody>();
        if (body) body.IsKinematic = false;
    }
}
