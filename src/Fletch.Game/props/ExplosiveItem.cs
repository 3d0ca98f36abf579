using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// A prop that the finale's arrow ("Projectile") sets off: every enemy within
/// <see cref="_ExplosionRadius"/> is pushed exactly that far further away from the item, and its
/// model tips over with a hop that ends low. It scores nothing.
/// </summary>
public class ExplosiveItem : Behaviour, IExplosive
{
    public const float PushSeconds = 1f;

    public float _ExplosionRadius;
    /// <summary>Kept for scene data; the knock-back is a fixed distance.</summary>
    public float _ExplosionForce;

    /// <summary>The effect where the item goes off; with one it goes off once, is removed, and sets
    /// off the explosives its blast reaches.</summary>
    public GameObject? _BlastPrefab;

    public bool HasBlast => _BlastPrefab;

    public override void Awake()
    {
        if (_BlastPrefab) TemplatePool.Reserve(_BlastPrefab!, Detonation.ReservedBlasts);
    }

    public bool Spent { get; set; }

    public bool ReactsTo(string tag) => tag == "Projectile";

    public override void OnTriggerEnter(Collider other)
    {
        if (Spent || !other.CompareTag("Projectile")) return;
        GoOff(other.Tag, other.Transform.Position);
    }

    /// <summary>Goes off: the knock-back, then, with a blast template, the blast and the chain.</summary>
    public void GoOff(string tag, Vector3 from)
    {
        if (_ExplosionRadius <= 0f) return;
        var item = Transform.Position;
        using var found = OverlapHits.Sphere(item, _ExplosionRadius);
        var hits = found.Span;
        foreach (var x in hits)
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
        if (!HasBlast) return;
        Spent = true;
        Detonation.SpawnBlast(_BlastPrefab, item);
        Detonation.Chain(hits, this, tag, item);
        Destroy(GameObject);
    }
}
