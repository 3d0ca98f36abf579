using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Fletch.Engine;

public sealed partial class PhysicsSystem
{
    /// <summary>
    /// The composite broad-phase filter, asked in every step for every pair of shapes whose boxes
    /// overlap, cheapest test first. A pair goes on to Jitter's contact test only when both shapes
    /// are solid, at least one of the bodies is dynamic (kinematic and static bodies never push each
    /// other, and Jitter reports no contact between them: a living stickman's own limbs, or a moved
    /// box collider on the ground), the layer matrix lets their layers meet, they are not in one
    /// collision group, and no joint between their bodies keeps them apart. The motion is Jitter's
    /// own, read in the step, so a limb that turns dynamic meets what it overlaps in that step.
    /// Trigger overlaps are found by the physics' own pass, which asks the same of groups and joints.
    /// </summary>
    private sealed class BroadPhaseFilter(PhysicsSystem system) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
            if (a.IsTrigger || b.IsTrigger) return false;
            if (a.RigidBody!.MotionType != MotionType.Dynamic && b.RigidBody!.MotionType != MotionType.Dynamic) return false;
            if (!Physics.LayersCollide(a.Layer, b.Layer)) return false;
            if (SameGroup(a.Owner, b.Owner)) return false;
            if (system._ignoredBodyPairs.Count > 0 && system._ignoredBodyPairs.ContainsKey(PairKey(a.BodyId, b.BodyId))) return false;
            return true;
        }
    }

    /// <summary>The two colliders share a collision group, so they never meet.</summary>
    internal static bool SameGroup(Collider a, Collider b)
    {
        int group = a.collisionGroup;
        return group != 0 && group == b.collisionGroup;
    }

    private readonly List<Arbiter> _partedContacts = new();

    /// <summary>
    /// A collider changed its group. Jitter goes on solving a contact it already holds even once
    /// the filter turns the pair away, so the contacts with the group's other colliders end here,
    /// and the bodies wake to move apart.
    /// </summary>
    internal void CollisionGroupChanged(Collider c)
    {
        if (c.collisionGroup == 0 || c.shape is not { } own || c.body is not { } pb || !pb.Body.IsValid) return;
        _partedContacts.Clear();
        foreach (var arbiter in pb.Body.Contacts)
        {
            ref var key = ref arbiter.Handle.Data.Key;
            ulong other = key.Key1 == own.ShapeId ? key.Key2 : key.Key2 == own.ShapeId ? key.Key1 : 0;
            if (other != 0 && _shapesById.TryGetValue(other, out var os) && SameGroup(c, os.Owner)) _partedContacts.Add(arbiter);
        }
        // The body's contacts are a hash set, whose order differs from one process to the next.
        _partedContacts.Sort(ArbiterOrder);
        foreach (var arbiter in _partedContacts)
        {
            Wake(arbiter.Body1);
            Wake(arbiter.Body2);
            _jitter.Remove(arbiter);
        }
        _partedContacts.Clear();
    }

    private static readonly Comparison<Arbiter> ArbiterOrder = static (a, b) =>
    {
        ref var x = ref a.Handle.Data.Key;
        ref var y = ref b.Handle.Data.Key;
        int c = x.Key1.CompareTo(y.Key1);
        return c != 0 ? c : x.Key2.CompareTo(y.Key2);
    };

    private static void Wake(RigidBody body)
    {
        if (body.MotionType == MotionType.Dynamic) body.SetActivationState(true);
    }
}
