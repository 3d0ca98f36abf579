using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Fletch.Engine;

public sealed partial class PhysicsSystem
{
    // Collision enters recorded during Jitter's step, sent after it. Sized up front for a level's
    // busy step (a ragdoll landing opens dozens of contacts at once), so they do not grow mid-level.
    private readonly List<CollisionRecord> _collisions = new(64);
    private readonly List<ContactPoint> _contactPoints = new(256);
    private readonly HashSet<(ulong, ulong)> _seenArbiters = new(64);

    // Trigger overlaps of the last step and of this one, sorted by pair key.
    private List<TriggerPair> _previousPairs = new();
    private List<TriggerPair> _currentPairs = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<Behaviour> _receivers = new();

    private void ClearContacts()
    {
        _collisions.Clear();
        _contactPoints.Clear();
        _seenArbiters.Clear();
    }

    /// <summary>Raised inside Jitter's step, once on each body of a new contact pair: only records it.</summary>
    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var cd = ref arbiter.Handle.Data;
        var key = (cd.Key.Key1, cd.Key.Key2);
        if (!_seenArbiters.Add(key)) return;
        if (!_shapesById.TryGetValue(key.Item1, out var s1) || !_shapesById.TryGetValue(key.Item2, out var s2)) return;
        var body1 = arbiter.Body1;
        int start = _contactPoints.Count;
        Vector3 p1 = body1.Position;
        AddContact(ref cd, ContactData.MaskContact0, cd.Contact0, p1);
        AddContact(ref cd, ContactData.MaskContact1, cd.Contact1, p1);
        AddContact(ref cd, ContactData.MaskContact2, cd.Contact2, p1);
        AddContact(ref cd, ContactData.MaskContact3, cd.Contact3, p1);
        _collisions.Add(new CollisionRecord(s1.Owner, s2.Owner, start, _contactPoints.Count - start,
            body1.Velocity, arbiter.Body2.Velocity));
    }

    private void AddContact(ref ContactData cd, uint mask, in ContactData.Contact contact, Vector3 body1Position)
    {
        if ((cd.UsageMask & mask) == 0) return;
        Vector3 rel = contact.RelativePosition1;
        // Normal from body 1 toward body 2; the dispatch turns it to face each receiver.
        _contactPoints.Add(new ContactPoint(body1Position + rel, contact.Normal, null, null, 0f));
    }

    private static bool Alive(Collider c, PhysicsSystem s) => ReferenceEquals(c.system, s) && c.body is not null;

    // The step's records are copied here before the handlers run (they may change the scene), so
    // that steps with contacts reuse the same buffers. A dispatch started from inside a handler
    // (a nested step) copies into fresh arrays instead.
    private CollisionRecord[] _recordBuffer = [];
    private ContactPoint[] _pointBuffer = [];
    private int _dispatchNesting;

    private void DispatchCollisions()
    {
        if (_collisions.Count == 0) return;
        _collisions.Sort(CollisionOrder.Comparison);
        int count = _collisions.Count;
        CollisionRecord[] records;
        ContactPoint[] points;
        bool nested = _dispatchNesting > 0;
        if (nested)
        {
            records = _collisions.ToArray();
            points = _contactPoints.ToArray();
        }
        else
        {
            if (_recordBuffer.Length < count) _recordBuffer = new CollisionRecord[Math.Max(count, _recordBuffer.Length * 2)];
            if (_pointBuffer.Length < _contactPoints.Count) _pointBuffer = new ContactPoint[Math.Max(_contactPoints.Count, _pointBuffer.Length * 2)];
            _collisions.CopyTo(_recordBuffer);
            _contactPoints.CopyTo(_pointBuffer);
            records = _recordBuffer;
            points = _pointBuffer;
        }
        _dispatchNesting++;
        try
        {
            for (int k = 0; k < count; k++)
            {
                var r = records[k];
                if (!Alive(r.A, this) || !Alive(r.B, this)) continue;
                SendCollision(r.A, r.B, points, r, forA: true);
                if (!Alive(r.B, this)) continue;
                SendCollision(r.B, r.A, points, r, forA: false);
            }
        }
        finally
        {
            _dispatchNesting--;
            if (!nested)
            {
                _collision.Clear();
                // Drop the references to colliders, so the buffers keep nothing alive.
                Array.Clear(records, 0, count);
                Array.Clear(points, 0, _contactPoints.Count);
            }
        }
    }

    // The collision object handed to the hooks, refilled for each contact; a dispatch started from
    // inside a hook (a nested step) gets one of its own.
    private readonly Collision _collision = new();

    /// <summary>
    /// Sends one side of a contact pair. The <see cref="Collision"/> is filled only when a
    /// behaviour on the receiver overrides the collision hook: most contacts (limbs on the ground,
    /// props on props) have no listener.
    /// </summary>
    private void SendCollision(Collider receiver, Collider other, ContactPoint[] points, in CollisionRecord r, bool forA)
    {
        CollectReceivers(receiver);
        bool listened = false;
        foreach (var b in _receivers)
        {
            if (HookMask.HasCollisionEnter(b.GetType())) { listened = true; break; }
        }
        if (!listened) return;
        var relative = forA ? r.VelocityA - r.VelocityB : r.VelocityB - r.VelocityA;
        var collision = _dispatchNesting > 1 ? new Collision() : _collision;
        collision.Set(other, relative);
        for (int i = 0; i < r.Count; i++)
        {
            var p = points[r.Start + i];
            // Each side's normal points away from the other collider, toward itself.
            collision.AddContact(new ContactPoint(p.Point, forA ? -p.Normal : p.Normal, receiver, other, 0f));
        }
        foreach (var b in _receivers)
        {
            if (!b.IsActiveAndEnabled) continue;
            try { b.OnCollisionEnter(collision); }
            catch (Exception e) { HookFaults.Report(b, "OnCollisionEnter", e); }
        }
    }

    /// <summary>
    /// Finds every overlap of a trigger with another collider in which at least one side has a
    /// rigid body (kinematic counts), with Jitter's tree as the broad phase and an exact test after.
    /// Jitter makes no contacts between kinematic and static bodies, so this pass is ours.
    /// A static trigger can only pair with a collider that has a body, so when a level holds more
    /// static triggers (coins, tiles, zones) than colliders with bodies, their pairs are looked up
    /// from the bodies' side instead: the same pairs, with far fewer tree queries.
    /// </summary>
    private void FindTriggerPairs()
    {
        (_previousPairs, _currentPairs) = (_currentPairs, _previousPairs);
        _currentPairs.Clear();
        ListPassColliders();
        bool fromMoving = _movingColliders.Count < _staticTriggerCount;

        var tree = _jitter.DynamicTree;
        for (int i = 0; i < _triggerColliders.Count; i++)
        {
            var t = _triggerColliders[i];
            if (t.shape is not { IsTrigger: true } ts || t.body is not { } tb) continue;
            if (fromMoving && tb.IsStatic) continue;
            var box = ts.WorldBoundingBox;
            _candidates.Clear();
            tree.Query(_candidates, box);
            foreach (var proxy in _candidates)
            {
                if (proxy is not ColliderShape os || ReferenceEquals(os, ts)) continue;
                var o = os.Owner;
                if (o.body is not { } ob || ReferenceEquals(ob, tb)) continue;
                if (tb.IsStatic && ob.IsStatic) continue;
                // Found from the moving side below.
                if (fromMoving && os.IsTrigger && ob.IsStatic) continue;
                // Two triggers find each other: the one with the smaller id reports the pair.
                if (os.IsTrigger && o.id < t.id) continue;
                TryAddTriggerPair(t, ts, tb, o, os, ob);
            }
        }

        if (fromMoving)
        {
            for (int i = 0; i < _movingColliders.Count; i++)
            {
                var o = _movingColliders[i];
                if (o.shape is not { } os || o.body is not { IsStatic: false } ob) continue;
                var box = os.WorldBoundingBox;
                _candidates.Clear();
                tree.Query(_candidates, box);
                foreach (var proxy in _candidates)
                {
                    if (proxy is not ColliderShape { IsTrigger: true } ts || ts.Owner.body is not { IsStatic: true } tb) continue;
                    TryAddTriggerPair(ts.Owner, ts, tb, o, os, ob);
                }
            }
        }
        _currentPairs.Sort(TriggerPairOrder.Comparison);
    }

    // The colliders the trigger pass starts from, in registration order: those with a trigger
    // shape, and those on rigid bodies. Listed again only after a shape was built or removed.
    private readonly List<Collider> _triggerColliders = new();
    private readonly List<Collider> _movingColliders = new();
    private int _staticTriggerCount;
    private int _shapesChanged = 1, _shapesListed;

    private void ListPassColliders()
    {
        if (_shapesListed == _shapesChanged) return;
        _shapesListed = _shapesChanged;
        _triggerColliders.Clear();
        _movingColliders.Clear();
        _staticTriggerCount = 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.shape is not { } s || c.body is not { } b) continue;
            if (!b.IsStatic) _movingColliders.Add(c);
            if (!s.IsTrigger) continue;
            _triggerColliders.Add(c);
            if (b.IsStatic) _staticTriggerCount++;
        }
        // Room for a pair per trigger, so the first overlaps to come make no garbage.
        _currentPairs.EnsureCapacity(_triggerColliders.Count);
        _previousPairs.EnsureCapacity(_triggerColliders.Count);
    }

    /// <summary>Adds the pair of trigger <paramref name="t"/> and collider <paramref name="o"/> when their layers meet, they are in no shared group, no joint keeps them apart and the shapes overlap.</summary>
    private void TryAddTriggerPair(Collider t, ColliderShape ts, PhysicsBody tb, Collider o, ColliderShape os, PhysicsBody ob)
    {
        if (!Physics.LayersCollide(ts.Layer, os.Layer)) return;
        if (SameGroup(t, o)) return;
        if (_ignoredBodyPairs.Count > 0 && _ignoredBodyPairs.ContainsKey(PairKey(tb.Id, ob.Id))) return;
        JQuaternion qt = tb.Body.Orientation, qo = ob.Body.Orientation;
        JVector pt = tb.Body.Position, po = ob.Body.Position;
        if (!NarrowPhase.Overlap(ts, os, qt, qo, pt, po)) return;
        _currentPairs.Add(t.id < o.id ? new TriggerPair(t, o) : new TriggerPair(o, t));
    }

    /// <summary>
    /// Sends the trigger calls of the step: exits first (so leaving one ground box and entering the
    /// next in one step ends "on the ground"), then enters, then stays, each in pair order. A pair
    /// that ended because a collider was disabled, deactivated or destroyed sends its exit only to
    /// the side that is still there.
    /// </summary>
    private void DispatchTriggers()
    {
        if (_previousPairs.Count == 0 && _currentPairs.Count == 0) return;
        int i = 0, j = 0;
        var prev = _previousPairs;
        var cur = _currentPairs;
        // Exits.
        while (i < prev.Count)
        {
            int cmp = j < cur.Count ? prev[i].Key.CompareTo(cur[j].Key) : -1;
            if (cmp < 0)
            {
                var p = prev[i++];
                if (Alive(p.A, this)) SendTrigger(p.A, p.B, TriggerCall.Exit);
                if (Alive(p.B, this)) SendTrigger(p.B, p.A, TriggerCall.Exit);
            }
            else if (cmp == 0) { i++; j++; }
            else j++;
        }
        // Enters, then stays.
        for (int pass = 0; pass < 2; pass++)
        {
            bool enters = pass == 0;
            i = 0;
            for (j = 0; j < cur.Count; j++)
            {
                var p = cur[j];
                while (i < prev.Count && prev[i].Key < p.Key) i++;
                bool existed = i < prev.Count && prev[i].Key == p.Key;
                if (existed == enters) continue;
                if (!Alive(p.A, this) || !Alive(p.B, this))
                {
                    // A handler earlier in this pass took a side away: this overlap never began.
                    if (enters) cur[j] = p with { Dropped = true };
                    continue;
                }
                var call = enters ? TriggerCall.Enter : TriggerCall.Stay;
                SendTrigger(p.A, p.B, call);
                if (Alive(p.B, this) && Alive(p.A, this)) SendTrigger(p.B, p.A, call);
            }
        }
        cur.RemoveAll(static p => p.Dropped);
    }

    private enum TriggerCall { Enter, Stay, Exit }

    private void SendTrigger(Collider receiver, Collider other, TriggerCall call)
    {
        CollectReceivers(receiver);
        foreach (var b in _receivers)
        {
            if (!b.IsActiveAndEnabled) continue;
            try
            {
                switch (call)
                {
                    case TriggerCall.Enter: b.OnTriggerEnter(other); break;
                    case TriggerCall.Stay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                HookFaults.Report(b, $"OnTrigger{call}", e);
            }
        }
    }

    /// <summary>The behaviours on the collider's object, then those on its rigid body's object when that is another one.</summary>
    private void CollectReceivers(Collider c)
    {
        _receivers.Clear();
        AddBehaviours(c.GameObject);
        var rbObject = c.body?.Rigidbody?.GameObject;
        if (rbObject is not null && !ReferenceEquals(rbObject, c.GameObject)) AddBehaviours(rbObject);
    }

    private void AddBehaviours(GameObject go)
    {
        var comps = go.Components;
        for (int k = 0; k < comps.Count; k++)
            if (comps[k] is Behaviour b && b is not Collider) _receivers.Add(b);
    }

    private readonly record struct CollisionRecord(Collider A, Collider B, int Start, int Count, Vector3 VelocityA, Vector3 VelocityB)
    {
        public long Key => A.id < B.id ? ((long)A.id << 32) | (uint)B.id : ((long)B.id << 32) | (uint)A.id;
    }

    // List.Sort with an IComparer wraps it in a new delegate on every call; sorting with a cached
    // Comparison allocates nothing, so a step with contacts stays allocation-free.
    private sealed class CollisionOrder : IComparer<CollisionRecord>
    {
        public static readonly CollisionOrder Instance = new();
        public static readonly Comparison<CollisionRecord> Comparison = Instance.Compare;
        public int Compare(CollisionRecord a, CollisionRecord b) => a.Key.CompareTo(b.Key);
    }

    private readonly record struct TriggerPair(Collider A, Collider B, bool Dropped = false)
    {
        public long Key => ((long)A.id << 32) | (uint)B.id;
    }

    private sealed class TriggerPairOrder : IComparer<TriggerPair>
    {
        public static readonly TriggerPairOrder Instance = new();
        public static readonly Comparison<TriggerPair> Comparison = Instance.Compare;
        public int Compare(TriggerPair a, TriggerPair b) => a.Key.CompareTo(b.Key);
    }
}
