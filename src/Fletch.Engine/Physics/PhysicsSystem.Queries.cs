/*
 * Answers ray, sweep, overlap and closest-point queries from Jitter's dynamic tree. Most queries
 * validate their input, then call BeginQuery, which syncs the scene and stores the layer mask and
 * trigger choice in fields that Accepts reads for each candidate. Casts turn the result into a
 * RaycastHit, while overlaps gather colliders through Collect. The filter fields and the result
 * lists are shared by all calls, so one query must finish before another begins.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Fletch.Engine;

public sealed partial class PhysicsSystem
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    private int _queryMask;
    private bool _queryTriggers;
    private readonly List<RaycastHit> _hits = new();
    /// <summary>
    /// Returned directly by the overlap queries, so a caller must finish with it, or copy it,
    /// before the next overlap query clears it.
    /// </summary>
    private readonly List<Collider> _found = new();

    private static bool HitsTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => Physics.QueriesHitTriggers,
    };

    private bool RayAccept(IDynamicTreeProxy proxy) => proxy is ColliderShape s && Accepts(s);

    private bool Accepts(ColliderShape s)
    {
        int layer = s.Owner.GameObject.Layer;
        // The cast to uint turns a negative layer into a huge number, so one comparison rejects
        // both ends. Without it the shift would wrap, and layer 33 would test bit 1. Layer 3 tests
        // mask value 8.
        if ((uint)layer >= 32 || (_queryMask & (1 << layer)) == 0) return false;
        return _queryTriggers || !s.IsTrigger;
    }

    private void BeginQuery(int mask, QueryTriggerInteraction q)
    {
        // Moved colliders must reach the tree before it is searched, or the query would see old
        // poses.
        PrepareQuery();
        _queryMask = mask;
        _queryTriggers = HitsTriggers(q);
    }

    /// <summary>
    /// Fails on a zero, NaN or infinite length. The unit vector makes the lambda of a cast a world
    /// distance: (0, 0, 5) becomes (0, 0, 1).
    /// </summary>
    private static bool TryDirection(Vector3 direction, out Vector3 unit)
    {
        float len = direction.Length();
        unit = len > 0f && float.IsFinite(len) ? direction / len : Vector3.Zero;
        return len > 0f && float.IsFinite(len);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q, out RaycastHit hit)
    {
        hit = default;
        // Written as a negated comparison so that a NaN distance fails too. Infinity passes and
        // selects the overload without a limit below.
        if (!IsFinite(origin) || !TryDirection(direction, out var dir) || !(maxDistance > 0f)) return false;
        BeginQuery(mask, q);
        var tree = _jitter.DynamicTree;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found = float.IsFinite(maxDistance)
            ? tree.RayCast(origin, dir, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda)
            : tree.RayCast(origin, dir, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not ColliderShape s) return false;
        hit = MakeHit(s.Owner, origin + dir * lambda, normal, lambda);
        return true;
    }

    /// <summary>
    /// A normal that cannot be normalized becomes zero instead of NaN.
    /// </summary>
    private static RaycastHit MakeHit(Collider c, Vector3 point, Vector3 normal, float distance)
    {
        TryDirection(normal, out var n);
        return new RaycastHit { Point = point, Normal = n, Distance = distance, Collider = c, TriangleIndex = -1 };
    }

    internal RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        if (!IsFinite(origin) || !TryDirection(direction, out var dir) || !(maxDistance > 0f)) return [];
        BeginQuery(mask, q);
        _candidates.Clear();
        JVector o = origin, d = dir;
        // This only gathers candidates along the ray, with no length limit; the exact shape test
        // and the distance check follow in the loop.
        _jitter.DynamicTree.Query(_candidates, o, d);
        _hits.Clear();
        foreach (var proxy in _candidates)
        {
            if (proxy is not ColliderShape s || !Accepts(s)) continue;
            if (!s.RayCast(o, d, out var normal, out float lambda)) continue;
            // Drops hits at distance zero and NaN; a hit at exactly maxDistance still counts.
            if (!(lambda > 0f) || lambda > maxDistance) continue;
            _hits.Add(MakeHit(s.Owner, origin + dir * lambda, normal, lambda));
        }
        // Nearest first, with equal distances settled by collider id so that the order is
        // repeatable. The caller gets its own array because _hits is reused.
        _hits.Sort(static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider!.id.CompareTo(b.Collider!.id));
        return _hits.ToArray();
    }

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q, out RaycastHit hit)
    {
        hit = default;
        if (!IsFinite(origin) || !TryDirection(direction, out var dir) || !(maxDistance > 0f) || !(radius > 0f)) return false;
        BeginQuery(mask, q);
        JVector o = origin, d = dir;
        var tree = _jitter.DynamicTree;
        IDynamicTreeProxy? proxy;
        JVector pa, pb, n;
        float lambda;
        bool found = float.IsFinite(maxDistance)
            ? tree.SweepCastSphere(radius, o, d, maxDistance, _sweepPre, _sweepPost, out proxy, out pa, out pb, out n, out lambda)
            : tree.SweepCastSphere(radius, o, d, _sweepPre, _sweepPost, out proxy, out pa, out pb, out n, out lambda);
        if (!found || proxy is not ColliderShape s) return false;
        // Jitter's normal points from the swept sphere into the shape; the surface faces the other way.
        hit = MakeHit(s.Owner, pb, -(Vector3)n, lambda);
        return true;
    }

    internal bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation, float maxDistance, int mask, QueryTriggerInteraction q, out RaycastHit hit)
    {
        hit = default;
        if (!IsFinite(center) || !TryDirection(direction, out var dir) || !(maxDistance > 0f)) return false;
        // Negative extents count by their size, so (-1, 2, 3) acts as (1, 2, 3). A zero or NaN
        // extent on any axis means no hit, unlike OverlapBox, which accepts a flat box.
        var half = Vector3.Abs(halfExtents);
        if (!(half.X > 0f && half.Y > 0f && half.Z > 0f)) return false;
        BeginQuery(mask, q);
        JVector h = half, o = center, d = dir;
        JQuaternion rot = SafeRotation(orientation);
        var tree = _jitter.DynamicTree;
        IDynamicTreeProxy? proxy;
        JVector pa, pb, n;
        float lambda;
        bool found = float.IsFinite(maxDistance)
            ? tree.SweepCastBox(h, rot, o, d, maxDistance, _sweepPre, _sweepPost, out proxy, out pa, out pb, out n, out lambda)
            : tree.SweepCastBox(h, rot, o, d, _sweepPre, _sweepPost, out proxy, out pa, out pb, out n, out lambda);
        if (!found || proxy is not ColliderShape s) return false;
        // The sweep normal is flipped for the same reason as in SphereCast.
        hit = MakeHit(s.Owner, pb, -(Vector3)n, lambda);
        return true;
    }

    /// <summary>
    /// A default quaternion is all zeros and cannot be normalized, so it counts as no rotation, as
    /// do non-finite ones.
    /// </summary>
    private static Quaternion SafeRotation(Quaternion q)
    {
        float l = q.LengthSquared();
        return l > 1e-12f && float.IsFinite(l) ? Quaternion.Normalize(q) : Quaternion.Identity;
    }

    /// <summary>Colliders overlapping a sphere, in the order of their ids (the order they first became enabled).</summary>
    internal List<Collider> OverlapSphere(Vector3 center, float radius, int mask, QueryTriggerInteraction q)
    {
        // Cleared before the checks, so that bad input returns an empty list and not the previous
        // result.
        _found.Clear();
        if (!IsFinite(center) || !(radius >= 0f) || !float.IsFinite(radius)) return _found;
        BeginQuery(mask, q);
        // Radius zero is allowed and probes a point; the primitive still gets a tiny size.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        Collect(box, sphere, JQuaternion.Identity, center);
        return _found;
    }

    internal List<Collider> OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int mask, QueryTriggerInteraction q)
    {
        _found.Clear();
        var half = Vector3.Abs(halfExtents);
        if (!IsFinite(center) || !IsFinite(half)) return _found;
        BeginQuery(mask, q);
        var rot = SafeRotation(orientation);
        var primitive = SupportPrimitives.CreateBox(Vector3.Max(half, new Vector3(1e-6f)));
        // The tree is searched with an axis-aligned box, so the extents must allow for the
        // rotation. The exact test in Collect still uses the rotated primitive.
        var ext = Collider.RotatedExtents(half, rot);
        var box = new JBoundingBox(center - ext, center + ext);
        Collect(box, primitive, rot, center);
        return _found;
    }

    /// <summary>
    /// Shared by both overlap queries: the tree yields candidates by bounding box, then NarrowPhase
    /// tests the real shapes at their body's pose. BeginQuery must have run first, since Accepts
    /// reads its fields.
    /// </summary>
    private void Collect<T>(JBoundingBox box, T primitive, JQuaternion rotation, JVector position) where T : ISupportMappable
    {
        _candidates.Clear();
        _jitter.DynamicTree.Query(_candidates, box);
        foreach (var proxy in _candidates)
        {
            if (proxy is not ColliderShape s || !Accepts(s) || s.RigidBody is not { } body) continue;
            JQuaternion qb = body.Orientation;
            JVector pb = body.Position;
            if (!NarrowPhase.Overlap(primitive, s, rotation, qb, position, pb)) continue;
            _found.Add(s.Owner);
        }
        // Sorted by id because the tree's own order carries no meaning for callers.
        _found.Sort(static (a, b) => a.id.CompareTo(b.id));
    }

    /// <summary>
    /// Takes no mask or trigger choice, so it syncs the scene through PrepareQuery alone.
    /// </summary>
    internal Vector3 ClosestPoint(Collider c, Vector3 position)
    {
        PrepareQuery();
        // A collider without a shape on a body has nothing exact to measure against, so its bounds
        // give the answer.
        if (c.shape is not { RigidBody: { } body } s) return c.Bounds.ClosestPoint(position);
        var point = SupportPrimitives.CreatePoint();
        JQuaternion qa = JQuaternion.Identity, qb = body.Orientation;
        JVector pa = position, pb = body.Position;
        // Distance is false when the point is inside (or on) the shape.
        if (!NarrowPhase.Distance(point, s, qa, qb, pa, pb, out _, out var onShape, out _, out _)) return position;
        return onShape;
    }
}
