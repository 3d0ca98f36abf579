/*
 * Undoes what running a scene did to it while leaving deliberate edits alone, by comparing three
 * states: authored, settled and live. Take walks each root depth first, and Capture turns every
 * field value into a tree that later changes to lists and records do not reach. Two snapshots of
 * the same live objects are needed, one before anything runs and one after settling;
 * RestoreUnchanged is called on the first with the second as argument. It captures each live field
 * again, lets Same compare it with the settled tree, and has Restore rebuild the authored value.
 * Objects and components are paired by reference, so a reloaded scene would match nothing.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// The authored state of every object of a scene (name, tag, layer, active flag, local pose,
/// enabled flags and every stored field of every component), captured so that an authoring
/// session can put back what its own waking and settling changed. Lists and plain records are
/// captured element by element, so a list refilled in place still compares by content.
/// </summary>
internal sealed class EditSnapshot
{
    /// <summary>
    /// Instance is the live list and Items its elements at capture time; keeping both lets Restore
    /// refill the very same list.
    /// </summary>
    private sealed record ListState(object Instance, object?[] Items);

    /// <summary>
    /// Values follow the order of FieldModel.Of for the instance's type, so they are matched to
    /// fields by position.
    /// </summary>
    private sealed record RecordState(object Instance, object?[] Values);

    private sealed class ObjectState
    {
        public required GameObject Go;
        public required string Name, Tag;
        public int Layer;
        public bool Active;
        public Vector3 Position, Scale;
        public Quaternion Rotation;
        public required List<ComponentState> Components;
    }

    private sealed class ComponentState
    {
        public required Component Component;
        /// <summary>
        /// Null for a component that is not a Behaviour and so has no enabled flag.
        /// </summary>
        public bool? Enabled;
        public required object?[] Values;
    }

    private readonly List<ObjectState> _objects = new();
    private readonly Dictionary<GameObject, ObjectState> _byObject = new(ReferenceEqualityComparer.Instance);

    public static EditSnapshot Take(IEnumerable<GameObject> roots)
    {
        var snap = new EditSnapshot();
        foreach (var root in roots) snap.Walk(root);
        return snap;
    }

    private void Walk(GameObject go)
    {
        // A destroyed object is skipped together with everything below it.
        if (!EngineObject.Exists(go)) return;
        var t = go.Transform;
        var state = new ObjectState
        {
            Go = go, Name = go.Name, Tag = go.Tag, Layer = go.Layer, Active = go.ActiveSelf,
            Position = t.LocalPosition, Rotation = t.LocalRotation, Scale = t.LocalScale,
            Components = go.Components.Where(EngineObject.Exists).Select(c => new ComponentState
            {
                Component = c,
                Enabled = c is Behaviour b ? b.Enabled : null,
                Values = FieldModel.Of(c.GetType()).Select(f => Capture(f.GetValue(c), 0)).ToArray(),
            }).ToList(),
        };
        _objects.Add(state);
        _byObject[go] = state;
        foreach (var child in t.Children) Walk(child.GameObject);
    }

    /// <summary>
    /// For everything that <paramref name="settled"/> (taken after the session woke and settled
    /// the scene) still holds unchanged, writes back the value of this snapshot (taken before
    /// anything ran). What the request changed since settling stays, and so does every field in
    /// <paramref name="keep"/> (the fields the author set).
    /// </summary>
    public void RestoreUnchanged(EditSnapshot settled, ISet<(Component, string)> keep)
    {
        foreach (var authored in _objects)
        {
            var go = authored.Go;
            // Objects created after this snapshot are not in the loop at all; those destroyed
            // since, or absent from the settled snapshot, are left alone.
            if (!EngineObject.Exists(go) || !settled._byObject.TryGetValue(go, out var mid)) continue;
            var t = go.Transform;
            if (go.Name == mid.Name) go.Name = authored.Name;
            if (go.Tag == mid.Tag) go.Tag = authored.Tag;
            if (go.Layer == mid.Layer) go.Layer = authored.Layer;
            // With an authored height of 2 that settling dropped to 0, a live 0 goes back to 2,
            // but a live 3 was moved since and stays 3.
            if (t.LocalPosition == mid.Position) t.LocalPosition = authored.Position;
            if (t.LocalRotation == mid.Rotation) t.LocalRotation = authored.Rotation;
            if (t.LocalScale == mid.Scale) t.LocalScale = authored.Scale;
            foreach (var ac in authored.Components)
            {
                var c = ac.Component;
                if (!EngineObject.Exists(c)) continue;
                var mc = mid.Components.FirstOrDefault(x => ReferenceEquals(x.Component, c));
                if (mc is null) continue;
                if (c is Behaviour b && b.Enabled == mc.Enabled) b.Enabled = ac.Enabled!.Value;
                var fields = FieldModel.Of(c.GetType());
                for (int i = 0; i < fields.Length; i++)
                {
                    // An author may set a field to exactly its settled value; comparison alone
                    // would take that for unchanged and revert it.
                    if (keep.Contains((c, fields[i].Name))) continue;
                    // A field is judged as a whole: one changed list element keeps the entire live
                    // list.
                    if (!Same(Capture(fields[i].GetValue(c), 0), mc.Values[i])) continue;
                    fields[i].SetValue(c, Restore(ac.Values[i], fields[i].FieldType));
                }
            }
        }
        // Active flags last: switching objects off runs their disable hooks, which must see the rest restored.
        foreach (var authored in _objects)
        {
            var go = authored.Go;
            if (EngineObject.Exists(go) && settled._byObject.TryGetValue(go, out var mid) && go.ActiveSelf == mid.Active && go.ActiveSelf != authored.Active)
                go.SetActive(authored.Active);
        }
    }

    private static object? Capture(object? value, int depth)
    {
        // The depth limit ends the descent into records that refer back to themselves; deeper
        // values are held as plain references.
        if (value is null || depth > 16) return value;
        // Engine objects are kept as references and not descended into, since a field pointing at
        // one does not own its contents.
        if (value is EngineObject or string || value.GetType().IsPrimitive || value.GetType().IsEnum) return value;
        if (value is IList list)
        {
            var items = new object?[list.Count];
            for (int i = 0; i < items.Length; i++) items[i] = Capture(list[i], depth + 1);
            return new ListState(list, items);
        }
        var type = value.GetType();
        // Boxing has already copied such a struct, so the box itself serves as the captured value.
        if (type.IsValueType && !HasReferenceFields(type)) return value;
        if (type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true) return value;
        var fields = FieldModel.Of(type);
        return new RecordState(value, fields.Select(f => Capture(f.GetValue(value), depth + 1)).ToArray());
    }

    /// <summary>
    /// Tells whether copying a struct still shares data: three floats give false, a struct holding
    /// a string gives true. Primitives are not descended into because a type such as int declares a
    /// field of its own type, which would recurse without end.
    /// </summary>
    private static bool HasReferenceFields(Type t) =>
        t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Any(f => !f.FieldType.IsValueType || (f.FieldType != t && !f.FieldType.IsPrimitive && !f.FieldType.IsEnum && HasReferenceFields(f.FieldType)));

    /// <summary>
    /// Compares by content, because the generated equality of ListState and RecordState would
    /// compare their arrays by reference. Captures of different kinds, such as a list against null,
    /// are unequal.
    /// </summary>
    private static bool Same(object? a, object? b)
    {
        switch (a)
        {
            case null: return b is null;
            case ListState la when b is ListState lb:
                if (la.Items.Length != lb.Items.Length) return false;
                for (int i = 0; i < la.Items.Length; i++)
                    if (!Same(la.Items[i], lb.Items[i])) return false;
                return true;
            case RecordState ra when b is RecordState rb:
                // A record replaced by another instance of the same type can still count as
                // unchanged; the equal type also guarantees value arrays of equal length.
                if (!ReferenceEquals(ra.Instance, rb.Instance) && ra.Instance.GetType() != rb.Instance.GetType()) return false;
                for (int i = 0; i < ra.Values.Length; i++)
                    if (!Same(ra.Values[i], rb.Values[i])) return false;
                return true;
            case EngineObject: return ReferenceEquals(a, b);
            // Both sides are boxed, so == would compare references; Equals compares the values.
            default: return b is not ListState and not RecordState && a.Equals(b);
        }
    }

    /// <summary>
    /// Rebuilds a value from its capture and returns it for the caller to store, which matters for
    /// arrays and structs, where changing the captured instance alone would not reach the field.
    /// </summary>
    private static object? Restore(object? captured, Type fieldType)
    {
        switch (captured)
        {
            case ListState l:
                if (l.Instance is Array array)
                {
                    // An array cannot be cleared and refilled to another length, so a new one is
                    // built with the captured length.
                    var copy = Array.CreateInstance(array.GetType().GetElementType()!, l.Items.Length);
                    for (int i = 0; i < l.Items.Length; i++) copy.SetValue(Restore(l.Items[i], copy.GetType().GetElementType()!), i);
                    return copy;
                }
                var list = (IList)l.Instance;
                var element = fieldType.IsGenericType ? fieldType.GetGenericArguments()[0] : typeof(object);
                var items = l.Items.Select(x => Restore(x, element)).ToArray();
                // Refilling the original list keeps its identity: other holders see the authored
                // contents, and a field that was given a different list gets the original back.
                list.Clear();
                foreach (var x in items) list.Add(x);
                return list;
            case RecordState r:
                var fields = FieldModel.Of(r.Instance.GetType());
                // For a class this is the original object, refilled in place; for a struct it is
                // the captured box.
                object target = r.Instance;
                for (int i = 0; i < fields.Length; i++) fields[i].SetValue(target, Restore(r.Values[i], fields[i].FieldType));
                return target;
            default:
                return captured;
        }
    }
}
