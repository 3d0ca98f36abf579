using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// A prop that the finale's arrow ("Projectile") sets off: every enemy within
/// <see cref="_ExplosionRadius"/> is pushed exactly that far further away from the item, and its
/// model tips over with a hop that ends low. It scores nothing.
/// </summary>
public class ExplosiveItem : Behaviour
{
    public const float PushSeconds = 1f;

    public float _ExplosionRadius;
    /// <summary>Kept for scene data; the knock-back is a fixed distance.</summary>
    public float _ExplosionForce;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Projectile") || _ExplosionRadius <= 0f) return;
        var item = Transform.Position;
        foreach (var x in Physics.OverlapSphere(item, _ExplosionRadius))
        {
            if (!x || !x.CompareTag("Enemy")) continue;
            var t = x.Transform;
            var p = t.Position;
            float d = Vector3.Distance(p, item);
            // An enemy at the item's very position has no direction to be pushed in.
            if (d <= 0f) continue;
            t.TweenPosition(p + (p - item) * (_ExplosionRadius / d), PushSeconds);
            if (t.ChildCount == 0) continue;
            var model = t.GetChild(0);
            model.TweenLocalRotation(new Vector3(-90f, 0f, 0f), PushSeconds);
            Tween.Sequence().SetTarget(model)
                .Append(model.TweenLocalPositionY(1f, 0.5f))
                .Append(model.TweenLocalPositionY(0.15f, 0.5f));
        }
    }
}
