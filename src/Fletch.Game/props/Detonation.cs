using System.Collections;
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// What the explosive props share: the blast effect where one goes off, and the chain to the other
/// explosives its blast reaches. A blast sets another explosive off only where that one would
/// have gone off by itself: when the tag of what set off the first is one it reacts to (the arrow,
/// "Projectile", for the barrels and the mines of the course). An explosive with a blast template
/// goes off once and is gone; only those are chained (one without reacts each time something
/// sets it off, and two of them would set each other off for ever).
/// </summary>
public static class Detonation
{
    /// <summary>How long after a blast the explosives it reached go off, so that a chain reads as one.</summary>
    public const float ChainDelay = 0.15f;

    /// <summary>Blast effects made at load per template: a chain of this many plays without making more.</summary>
    public const int ReservedBlasts = 3;

    /// <summary>A copy of the blast template at <paramref name="at"/>, active.</summary>
    public static void SpawnBlast(GameObject? template, Vector3 at)
    {
        if (!template) return;
        TemplatePool.Take(template, at, Quaternion.Identity).SetActive(true);
    }

    /// <summary>Sets off, <see cref="ChainDelay"/> later, every other explosive on the colliders <paramref name="hits"/> that reacts to <paramref name="tag"/>.</summary>
    public static void Chain(ReadOnlySpan<Collider> hits, Behaviour source, string tag, Vector3 centre)
    {
        foreach (var x in hits)
        {
            if (!x || x.GameObject == source.GameObject) continue;
            var components = x.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is not IExplosive e || c is not Behaviour b || !b.IsActiveAndEnabled || !e.HasBlast || e.Spent || !e.ReactsTo(tag)) continue;
                e.Spent = true;
                b.StartCoroutine(GoOffLater(e, tag, centre));
            }
        }
    }

    private static readonly WaitForSeconds ChainWait = new(ChainDelay);

    private static IEnumerator GoOffLater(IExplosive e, string tag, Vector3 centre)
    {
        yield return ChainWait;
        e.GoOff(tag, centre);
    }
}

/// <summary>A prop that goes off: barrels and mines.</summary>
public interface IExplosive
{
    /// <summary>It shows a blast and is gone when it goes off.</summary>
    bool HasBlast { get; }

    /// <summary>It has gone off for good (or is about to, in a chain).</summary>
    bool Spent { get; set; }

    /// <summary>Whether something tagged <paramref name="tag"/> sets it off.</summary>
    bool ReactsTo(string tag);

    /// <summary>Goes off as if something tagged <paramref name="tag"/> had set it off from <paramref name="from"/>.</summary>
    void GoOff(string tag, Vector3 from);
}
