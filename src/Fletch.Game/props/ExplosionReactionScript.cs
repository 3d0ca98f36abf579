using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// A prop that goes off when a collider with one of <see cref="_TagsToReactTo"/> enters its
/// trigger: it speeds the arrow up one step and flings everything within
/// <see cref="_CollisionRadius"/> away from the collider that set it off, further the further
/// each thing already was, turning each about the vertical; stickmen among them take the hit and
/// score (an enemy's own hit reaction scores its point as well).
/// </summary>
public class ExplosionReactionScript : Behaviour, IExplosive
{
    public const float PushSeconds = 0.5f;
    public const float TurnSeconds = 0.2f;
    /// <summary>Physically pushed objects are removed this long after the push.</summary>
    public const float RemoveAfterSeconds = 4f;

    public List<string> _TagsToReactTo = new();
    /// <summary>Read only by <see cref="ExplodePhysically"/>.</summary>
    public float _ExplosionForce = 100f;
    public float _CollisionRadius = 3f;
    public LayerMask _CollisionLayer = Physics.AllLayers;
    /// <summary>The effect where the prop goes off (flash, smoke, debris, sound). With one the prop
    /// goes off once, is removed, and sets off the explosives its blast reaches.</summary>
    public GameObject? _BlastPrefab;
    private Transform? _Exploder;

    public bool HasBlast => _BlastPrefab;

    public override void Awake()
    {
        if (_BlastPrefab) TemplatePool.Reserve(_BlastPrefab!, Detonation.ReservedBlasts);
    }

    public bool Spent { get; set; }

    public bool ReactsTo(string tag) => _TagsToReactTo.Contains(tag);

    public override void OnTriggerEnter(Collider other)
    {
        if (Spent || !_TagsToReactTo.Contains(other.Tag)) return;
        _Exploder = other.Transform;
        React(other.Tag, _Exploder.Position);
    }

    /// <summary>Set off by another explosive's blast centred at <paramref name="from"/>.</summary>
    public void GoOff(string tag, Vector3 from) => React(tag, from);

    private void React(string tag, Vector3 e)
    {
        using var found = OverlapHits.Sphere(Transform.Position, _CollisionRadius, _CollisionLayer);
        var hits = found.Span;
        if (GameManager.Instance && GameManager.Instance._ArrowController is { } arrow && arrow) arrow.IncreaseSpeed();
        foreach (var x in hits)
        {
            if (!x) continue;
            var t = x.Transform;
            var p = t.Position;
            float k = Rand.Range(_CollisionRadius, 2f * _CollisionRadius);
            // Not normalised: something twice as far from the exploder goes twice as far.
            // Nobody keeps these tweens, so they go back to the spares when they end.
            t.TweenPosition(p + (p - e) * k, PushSeconds).SetRecycle();
            float a = AngleBetween(p, e);
            t.TweenRotation(new Vector3(0f, a + 180f, 0f), TurnSeconds).SetRecycle();
            if (x.GameObject.GetComponent<StickmanController>() is { } stick)
            {
                stick.OnArrowHit(Transform);
                Live(StatsManager.Instance)?.OnEnemyHit(stick._Height);
            }
        }
        if (!HasBlast) return;
        Spent = true;
        Detonation.SpawnBlast(_BlastPrefab, Transform.Position);
        Detonation.Chain(hits, this, tag, Transform.Position);
        Destroy(GameObject);
    }

    /// <summary>
    /// The physical variant, for scene bindings (the trigger reaction does not use it): every body
    /// in the sphere with a listed tag, other than this prop, is made dynamic, gets an explosion
    /// force of <see cref="_ExplosionForce"/> × radius / distance from this prop's position, and is
    /// removed 4 s later. A body at the prop's own position has no direction to go and is left alone.
    /// </summary>
    public void ExplodePhysically()
    {
        var centre = Transform.Position;
        foreach (var x in Physics.OverlapSphere(centre, _CollisionRadius, _CollisionLayer))
        {
            if (!x || x.GameObject == GameObject || !_TagsToReactTo.Contains(x.Tag)) continue;
            var rb = x.GameObject.GetComponent<Rigidbody>();
            if (!rb) continue;
            float d = Vector3.Distance(centre, x.Transform.Position);
            if (d <= 0f) continue;
            rb.IsKinematic = false;
            rb.AddExplosionForce(_ExplosionForce * (_CollisionRadius / d), centre, _CollisionRadius);
            Destroy(x.GameObject, RemoveAfterSeconds);
        }
    }

    /// <summary>The angle in degrees between two points seen as directions from the world origin; 0 when either is the origin.</summary>
    internal static float AngleBetween(Vector3 a, Vector3 b)
    {
        float denom = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denom < 1e-15f) return 0f;
        float cos = Math.Clamp(Vector3.Dot(a, b) / denom, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }
}
