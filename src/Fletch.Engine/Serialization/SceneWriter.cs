/*
 * Turns the live object tree of a document into JSON text for its main file and the included files
 * its objects stay in. Render runs three passes in a fixed order: Place walks the tree and records
 * where each object is written, AssignIds hands out ids, and WriteUnit builds the JSON, which
 * needs those ids for parents and references. The passes share _placed, _order and _units, which
 * only grow, so a writer serves one Render call. Templates are loaded afresh as baselines, so that
 * an instance stores only its differences.
 */
namespace Fletch.Engine;

/// <summary>
/// Writes the objects of a document back into their files, in the canonical form: entries in
/// pre-order (a parent before its children, children in order), fixed key order, and only what
/// differs from the defaults: a plain object's components against a freshly constructed
/// component, a template instance against a fresh copy of its template.
/// </summary>
internal sealed class SceneWriter
{
    /// <summary>
    /// Entry and Instance objects get an entry and an id of their own. An Inner object lies inside
    /// a template instance and is reached through the instance root's id, as in "enemy-07/model".
    /// </summary>
    private enum Kind { Entry, Instance, Inner }

    /// <summary>
    /// Instance is set for the kinds Instance and Inner, innerPath for Inner alone.
    /// </summary>
    private sealed class Placement(SceneUnit unit, Kind kind, InstanceInfo? instance, string? innerPath)
    {
        public SceneUnit Unit { get; set; } = unit;
        public Kind Kind { get; } = kind;
        public InstanceInfo? Instance { get; } = instance;
        public string? InnerPath { get; } = innerPath;
        /// <summary>
        /// Empty until AssignIds runs, which takes the empty string to mean "no id yet". It stays
        /// empty for Inner objects.
        /// </summary>
        public string Id { get; set; } = "";
    }

    /// <summary>A template instance being written: its objects by template id, live and fresh.</summary>
    internal sealed class InstanceInfo(string templatePath, GameObject root)
    {
        public string TemplatePath { get; } = templatePath;
        public GameObject Root { get; } = root;
        public readonly Dictionary<string, GameObject> Live = new(StringComparer.Ordinal);
        public readonly Dictionary<GameObject, string> LivePath = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Both builders, FromLoaded and FromCopy, set this in the object initializer, so it is not
        /// null once they return.
        /// </summary>
        public FreshTemplate Fresh = null!;
    }

    /// <summary>
    /// An untouched copy of a template, used as the baseline for comparison. One copy is shared by
    /// all instances of that template within a writer, so it must not be changed.
    /// </summary>
    internal sealed class FreshTemplate
    {
        public FreshTemplate(SceneUnit unit)
        {
            Unit = unit;
            // AllObjects yields an object once, under the first id found. The root of a nested
            // template instance therefore goes by its short id ("gun"), not also by the longer
            // path through the nested file.
            Order = unit.AllObjects().ToList();
            foreach (var (path, go) in Order) PathOf[go] = path;
        }

        public SceneUnit Unit { get; }
        /// <summary>
        /// Relies on the template having a root object; an empty Roots list would throw here.
        /// </summary>
        public GameObject Root => Unit.Roots[0];
        public readonly List<(string Path, GameObject Go)> Order;
        public readonly Dictionary<GameObject, string> PathOf = new(ReferenceEqualityComparer.Instance);
    }

    /// <summary>
    /// What one file will contain: its entries in writing order, and the ids already taken in it.
    /// </summary>
    private sealed class UnitItems
    {
        public readonly List<object> Items = new(); // GameObject entries and SceneUnit includes
        public readonly HashSet<string> Ids = new(StringComparer.Ordinal);
    }

    private readonly SceneDocument _doc;
    /// <summary>
    /// Keyed by object identity, as are the other object maps here. Holds Inner objects too, so
    /// that references to them can be named.
    /// </summary>
    private readonly Dictionary<GameObject, Placement> _placed = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneUnit, UnitItems> _units = new();
    /// <summary>
    /// Objects with an entry of their own, parents before children. Inner objects are left out
    /// because they need no id.
    /// </summary>
    private readonly List<GameObject> _order = new();
    private readonly Dictionary<string, FreshTemplate> _fresh = new(StringComparer.Ordinal);
    /// <summary>
    /// One default-constructed component per type, read as the baseline for plain objects and for
    /// components added to an instance.
    /// </summary>
    private readonly Dictionary<Type, Component> _prototypes = new();

    public SceneWriter(SceneDocument doc) => _doc = doc;

    /// <summary>The text of every file of the document, by unit, and the ids every object got.</summary>
    public Dictionary<SceneUnit, string> Render(IReadOnlyList<GameObject> roots, out Dictionary<GameObject, (SceneUnit Unit, string Id)> ids)
    {
        // Registers the main file first, so that it is written with an empty object list even when
        // no root is left.
        Items(_doc.Main);
        foreach (var r in roots)
            if (EngineObject.Exists(r)) Place(r, _doc.Main);
        AssignIds();
        var texts = new Dictionary<SceneUnit, string>();
        foreach (var (unit, items) in _units) texts[unit] = CanonicalJson.Write(WriteUnit(unit, items));
        ids = new(ReferenceEqualityComparer.Instance);
        // Inner objects have no id of their own, so callers get ids only for entries and instance
        // roots.
        foreach (var (go, p) in _placed)
            if (p.Kind != Kind.Inner) ids[go] = (p.Unit, p.Id);
        return texts;
    }

    /// <summary>
    /// True for Inner objects as well. The answer is complete only after Place has walked all
    /// roots.
    /// </summary>
    public bool Owns(GameObject go) => _placed.ContainsKey(go);

    private UnitItems Items(SceneUnit u)
    {
        if (!_units.TryGetValue(u, out var items)) _units[u] = items = new UnitItems();
        return items;
    }

    // ------------------------------------------------------------------ placement

    private void Place(GameObject go, SceneUnit w)
    {
        // Here w is the file that holds the parent, or the main file for a root. Objects inside an
        // instance are recorded by the loop over info.Live and not passed to Place, so arriving
        // here with an inner object other than its root means that it has left its instance.
        var origin = _doc.OriginOf(go);
        if (_doc.InnerOf(go) is { } inner && !ReferenceEquals(inner.Instance.Root, go))
            throw new SceneSaveException($"{w.Path}: object '{SceneLoad.HierarchyPath(go)}' belongs to the template instance '{SceneLoad.HierarchyPath(inner.Instance.Root)}' and was moved out of it; move the whole instance or edit the template");

        var unit = w;
        // An object stays in its included file only while it still hangs where the include put it.
        // Moved under another object of the including file, it is written into that file instead.
        // Deeper objects of the include arrive with w already set to the included file and need no
        // switch.
        if (origin is { } o && o.Unit != w && o.Unit.Role == UnitRole.Include && o.Unit.Owner == w
            && ReferenceEquals(go.Transform.Parent?.GameObject, o.Unit.IncludeParent))
        {
            unit = o.Unit;
            var owner = Items(w);
            // The include entry takes the position of the first of its roots to be met; later
            // roots find it already listed.
            if (!owner.Items.Contains(unit)) owner.Items.Add(unit);
        }
        Items(unit).Items.Add(go);

        if (go.GetComponent<DeferredInclude>() is { } deferred)
        {
            // A file included on demand and not built: written back as the include entry it was.
            if (go.Transform.ChildCount > 0)
                throw new SceneSaveException($"{w.Path}: object '{SceneLoad.HierarchyPath(go)}' stands for the file '{deferred.Path}', included on demand; objects put under it cannot be saved");
            _placed[go] = new Placement(unit, Kind.Entry, null, null);
            _order.Add(go);
            return;
        }

        // A loaded instance is matched by template id, a copy made since then by tree position.
        // Anything else is a plain entry.
        InstanceInfo? info = null;
        if (origin?.Instance is { } loaded) info = FromLoaded(loaded);
        else if (go.TemplatePath is { } tp && _doc.InnerOf(go) is null) info = FromCopy(tp, go);

        var placement = new Placement(unit, info is null ? Kind.Entry : Kind.Instance, info, null);
        _placed[go] = placement;
        _order.Add(go);
        if (info is null)
        {
            foreach (var c in go.Transform.Children) Place(c.GameObject, unit);
            return;
        }
        foreach (var (path, x) in info.Live)
        {
            if (!ReferenceEquals(x, go)) _placed[x] = new Placement(unit, Kind.Inner, info, path);
        }
        // Objects hung under any part of the instance are not in the template, so they get entries
        // of their own, with a parent such as "enemy-07/model". Template objects are skipped
        // because they are already placed as Inner.
        foreach (var (_, x) in info.Live)
            foreach (var c in x.Transform.Children)
                if (!info.LivePath.ContainsKey(c.GameObject)) Place(c.GameObject, unit);
    }

    /// <summary>
    /// Pairs by the ids recorded at loading, so renaming or reordering objects inside the instance
    /// does not disturb the match.
    /// </summary>
    private InstanceInfo FromLoaded(TemplateInstance inst)
    {
        var info = new InstanceInfo(inst.TemplatePath, inst.Root) { Fresh = Fresh(inst.TemplatePath) };
        foreach (var (path, go) in inst.Unit.AllObjects())
        {
            if (!EngineObject.Exists(go))
                throw new SceneSaveException($"object '{path}' of the template instance '{SceneLoad.HierarchyPath(inst.Root)}' was destroyed; a template's objects can be deactivated, not removed");
            info.Live[path] = go;
            info.LivePath[go] = path;
        }
        return info;
    }

    /// <summary>A copy of a template made at authoring time (Instantiate of a loaded template): matched to the template by tree position.</summary>
    private InstanceInfo FromCopy(string templatePath, GameObject root)
    {
        var fresh = Fresh(templatePath);
        var info = new InstanceInfo(templatePath, root) { Fresh = fresh };
        // Walks both trees in step, pairing children by index, so the template's children must
        // come first and in template order. With two children in the template and three in the
        // copy, the first two are paired and the third is left for Place to write as an added
        // object.
        void Match(GameObject live, GameObject f)
        {
            if (fresh.PathOf.TryGetValue(f, out var path))
            {
                info.Live[path] = live;
                info.LivePath[live] = path;
            }
            var lc = live.Transform.Children;
            var fc = f.Transform.Children;
            if (lc.Count < fc.Count)
                throw new SceneSaveException($"the copy '{SceneLoad.HierarchyPath(root)}' of template '{templatePath}' lost children of '{live.Name}'; it no longer matches its template");
            for (int i = 0; i < fc.Count; i++) Match(lc[i].GameObject, fc[i].GameObject);
        }
        Match(root, fresh.Root);
        return info;
    }

    /// <summary>
    /// Loads a template once per writer. A failed load is not cached and becomes a
    /// SceneSaveException, since without the baseline no differences can be told.
    /// </summary>
    private FreshTemplate Fresh(string path)
    {
        if (_fresh.TryGetValue(path, out var f)) return f;
        using var load = new SceneLoad(_doc.ContentRoot);
        try
        {
            f = new FreshTemplate(load.LoadMain(path, UnitRole.Template));
        }
        catch (SceneLoadException e)
        {
            throw new SceneSaveException($"template '{path}' could not be read to compare against: {e.Message}", e);
        }
        _fresh[path] = f;
        return f;
    }

    private void AssignIds()
    {
        // Include ids are reserved first, because they share one namespace with object ids in the
        // including file. Place registers an owner before its include, so Items adds nothing to
        // _units during this loop.
        foreach (var (unit, items) in _units)
            if (unit.Owner is { } owner && unit.IncludeId is { } iid) Items(owner).Ids.Add(iid);
        // Objects that stay in their file keep their ids; the rest get new ones that do not collide.
        foreach (var go in _order)
        {
            var p = _placed[go];
            // Kept ids are claimed in a pass of their own, before new ones are made, so a new
            // object earlier in the tree cannot take the id of an existing one. An id that is
            // already taken leaves p.Id empty for the next pass.
            if (_doc.OriginOf(go) is { } o && o.Unit == p.Unit && Items(p.Unit).Ids.Add(o.Id)) p.Id = o.Id;
        }
        foreach (var go in _order)
        {
            var p = _placed[go];
            if (p.Id.Length > 0) continue;
            var ids = Items(p.Unit).Ids;
            // A copy of a template is named after the template ("coin"), not after "Coin(Clone)".
            var stem = _doc.OriginOf(go)?.Id ?? Slug(p.Instance?.Fresh.Root.Name ?? go.Name);
            var id = stem;
            // With "coin" and "coin-2" taken, the stem fails, "coin-2" fails, and "coin-3" is
            // added and used.
            for (int n = 2; !ids.Add(id); n++) id = stem + "-" + n;
            p.Id = id;
        }
    }

    /// <summary>
    /// Makes an id from a name: "Big Crate (3)" becomes "big-crate-3". A run of other characters
    /// collapses into one '-', and '/' cannot survive, which matters because it separates the steps
    /// of an id path. A name with nothing usable gives "object".
    /// </summary>
    internal static string Slug(string name)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var ch in name.ToLowerInvariant())
        {
            if (char.IsAsciiLetterOrDigit(ch) || ch is '_' or '.') sb.Append(ch);
            else if (sb.Length > 0 && sb[^1] != '-') sb.Append('-');
        }
        var s = sb.ToString().Trim('-', '.');
        return s.Length == 0 ? "object" : s;
    }

    // ------------------------------------------------------------------ ids seen from a file

    private string IdOf(GameObject go, SceneUnit from)
    {
        if (!_placed.TryGetValue(go, out var p))
            throw new SceneValueException($"'{SceneLoad.HierarchyPath(go)}' is not one of the objects being saved");
        // An inner object is named through its instance root, so the include prefix is worked out
        // once, for the root.
        if (p.Kind == Kind.Inner) return IdOf(p.Instance!.Root, from) + "/" + p.InnerPath;
        var prefix = "";
        // Climbs from the object's file to the asking file, putting each include id in front:
        // "enemy-07" in the file included as "level-1" becomes "level-1/enemy-07". Climbing past
        // the top means that the asking file does not include the object's file.
        for (var u = p.Unit; u != from; u = u.Owner)
        {
            if (u.Owner is null || u.IncludeId is null)
                throw new SceneValueException($"'{SceneLoad.HierarchyPath(go)}' is in {p.Unit.Path}, which {from.Path} does not include; references reach only into included files");
            prefix = u.IncludeId + "/" + prefix;
        }
        return prefix + p.Id;
    }

    /// <summary>
    /// Names live objects as seen from the file being written.
    /// </summary>
    private sealed class UnitRefs(SceneWriter w, SceneUnit unit) : IRefWriter
    {
        public string IdOf(GameObject go) => w.IdOf(go, unit);
        public bool Owns(GameObject go) => w.Owns(go);
    }

    /// <summary>Names the objects of a fresh template copy by their live counterparts.</summary>
    private sealed class FreshRefs(SceneWriter w, SceneUnit unit, InstanceInfo info) : IRefWriter
    {
        /// <summary>
        /// Goes from fresh object to template id to live object to its id. An unchanged reference
        /// to "model" thus reads "enemy-07/model" on both sides and does not count as a difference.
        /// </summary>
        public string IdOf(GameObject go) =>
            info.Fresh.PathOf.TryGetValue(go, out var path) && info.Live.TryGetValue(path, out var live)
                ? w.IdOf(live, unit)
                : throw new SceneValueException($"the template '{info.TemplatePath}' refers outside itself");

        public bool Owns(GameObject go) => info.Fresh.PathOf.ContainsKey(go);
    }

    // ------------------------------------------------------------------ writing

    private JObject WriteUnit(SceneUnit unit, UnitItems items)
    {
        var list = new JArray();
        var refs = new UnitRefs(this, unit);
        foreach (var item in items.Items)
        {
            if (item is SceneUnit inc)
            {
                var e = new JObject().Add("id", JScalar.String(inc.IncludeId!));
                if (inc.IncludeParent is { } ip) e.Add("parent", JScalar.String(IdOf(ip, unit)));
                e.Add("include", JScalar.String(inc.Path));
                list.Add(e);
                continue;
            }
            var go = (GameObject)item;
            var p = _placed[go];
            if (go.GetComponent<DeferredInclude>() is { } deferred)
            {
                var e = new JObject().Add("id", JScalar.String(p.Id));
                if (ParentOf(go, unit, p) is { } parent) e.Add("parent", parent);
                list.Add(e.Add("include", JScalar.String(deferred.Path)).Add("deferred", JScalar.True));
                continue;
            }
            try
            {
                list.Add(p.Kind == Kind.Instance ? WriteInstance(unit, go, p, refs) : WriteEntry(unit, go, p, refs));
            }
            catch (SceneValueException ex)
            {
                // By now ex.Where holds the whole path, built from the inside out, such as ",
                // template object 'model', field 'Type.name'[2].min".
                throw new SceneSaveException($"{unit.Path}: object '{p.Id}' ({SceneLoad.HierarchyPath(go)}){ex.Where}: {ex.Message}", ex);
            }
        }
        return new JObject().Add("objects", list);
    }

    /// <summary>
    /// Null means that no "parent" key is written. The parent may be an inner object of an
    /// instance, which IdOf names by its path.
    /// </summary>
    private JNode? ParentOf(GameObject go, SceneUnit unit, Placement p)
    {
        var parent = go.Transform.Parent?.GameObject;
        if (parent is null) return null;
        // The roots of an included file hang under the include's parent, which the include entry names.
        if (p.Unit.Role == UnitRole.Include && p.Unit == unit && ReferenceEquals(parent, unit.IncludeParent)) return null;
        return JScalar.String(IdOf(parent, unit));
    }

    private JObject WriteEntry(SceneUnit unit, GameObject go, Placement p, IRefWriter refs)
    {
        var e = new JObject().Add("id", JScalar.String(p.Id)).Add("name", JScalar.String(go.Name));
        if (ParentOf(go, unit, p) is { } parent) e.Add("parent", parent);
        ObjectProps(e, go, null);
        var comps = new JObject();
        // A component equal to its defaults still gets an empty object, as otherwise its presence
        // would be lost. The prototype belongs to no template, so both sides use the same refs.
        foreach (var (key, c) in Keyed(go))
            comps.Add(key, ComponentDiff(c, Prototype(c.GetType()), refs, refs) ?? new JObject());
        if (comps.Count > 0) e.Add("components", comps);
        return e;
    }

    private JObject WriteInstance(SceneUnit unit, GameObject go, Placement p, IRefWriter refs)
    {
        var info = p.Instance!;
        var fresh = info.Fresh;
        var e = new JObject().Add("id", JScalar.String(p.Id));
        if (go.Name != fresh.Root.Name) e.Add("name", JScalar.String(go.Name));
        if (ParentOf(go, unit, p) is { } parent) e.Add("parent", parent);
        e.Add("template", JScalar.String(info.TemplatePath));
        ObjectProps(e, go, fresh.Root);
        var baseRefs = new FreshRefs(this, unit, info);
        var overrides = new JObject();
        // Follows the template's order, which keeps the overrides stable however the live tree is
        // arranged.
        foreach (var (path, f) in fresh.Order)
        {
            if (!info.Live.TryGetValue(path, out var x)) continue;
            var o = new JObject();
            // The root's name and properties already stand on the entry itself, so only its
            // components go into the overrides.
            if (!ReferenceEquals(x, go))
            {
                if (x.Name != f.Name) o.Add("name", JScalar.String(x.Name));
                ObjectProps(o, x, f);
            }
            try
            {
                if (ComponentsAgainst(x, f, refs, baseRefs) is { } comps) o.Add("components", comps);
            }
            catch (SceneValueException ex)
            {
                throw ex.Inside($", template object '{path}'");
            }
            if (o.Count > 0) overrides.Add(path, o);
        }
        if (overrides.Count > 0) e.Add("overrides", overrides);
        return e;
    }

    /// <summary>Tag, layer, active flag and local transform where they differ from <paramref name="baseline"/> (or from a new object).</summary>
    private static void ObjectProps(JObject e, GameObject go, GameObject? baseline)
    {
        if (go.Tag != (baseline?.Tag ?? Tags.Untagged)) e.Add("tag", JScalar.String(go.Tag));
        if (go.Layer != (baseline?.Layer ?? 0)) e.Add("layer", JScalar.Int(go.Layer));
        if (go.ActiveSelf != (baseline?.ActiveSelf ?? true)) e.Add("active", JScalar.Bool(go.ActiveSelf));
        var t = go.Transform;
        // Vectors are compared in the form in which they would be written.
        var pos = ValueCodec.Vec3(t.LocalPosition);
        if (!JNode.Same(pos, ValueCodec.Vec3(baseline?.Transform.LocalPosition ?? default))) e.Add("position", pos);
        var rot = ValueCodec.Vec3(EulerText.LocalOf(t));
        // One rotation can have several Euler readings, so equal quaternions count as the same
        // whatever their angles; failing that, equal written angles do too.
        bool sameRotation = baseline is null
            ? JNode.Same(rot, ValueCodec.Vec3(default))
            : t.LocalRotation == baseline.Transform.LocalRotation || JNode.Same(rot, ValueCodec.Vec3(EulerText.LocalOf(baseline.Transform)));
        if (!sameRotation) e.Add("rotation", rot);
        var scale = ValueCodec.Vec3(t.LocalScale);
        if (!JNode.Same(scale, ValueCodec.Vec3(baseline?.Transform.LocalScale ?? System.Numerics.Vector3.One))) e.Add("scale", scale);
    }

    /// <summary>The components of an object with their keys: "Type", then "Type#2" for a second one.</summary>
    private static List<(string Key, Component C)> Keyed(GameObject go)
    {
        var list = new List<(string, Component)>();
        var counts = new Dictionary<Type, int>();
        foreach (var c in go.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            // Counts by exact type among the components that remain, so the number follows
            // component order: a third one gets "#3". Transform is left out because ObjectProps
            // writes it.
            int n = counts[c.GetType()] = counts.GetValueOrDefault(c.GetType()) + 1;
            var name = ComponentTypes.NameOf(c.GetType());
            list.Add((n == 1 ? name : name + "#" + n, c));
        }
        return list;
    }

    /// <summary>
    /// Pairs components by key. An added component is compared with its prototype and written even
    /// when it has only defaults; a missing one throws, since the format has no way to express
    /// removal. Null means no difference.
    /// </summary>
    private JObject? ComponentsAgainst(GameObject live, GameObject fresh, IRefWriter refs, IRefWriter baseRefs)
    {
        var freshKeyed = Keyed(fresh).ToDictionary(k => k.Key, k => k.C, StringComparer.Ordinal);
        var o = new JObject();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, c) in Keyed(live))
        {
            seen.Add(key);
            if (freshKeyed.TryGetValue(key, out var f))
            {
                if (ComponentDiff(c, f, refs, baseRefs) is { } d) o.Add(key, d);
            }
            else o.Add(key, ComponentDiff(c, Prototype(c.GetType()), refs, refs) ?? new JObject());
        }
        foreach (var key in freshKeyed.Keys)
            if (!seen.Contains(key))
                throw new SceneValueException($"its {key} was removed; a template's components can be disabled, not removed");
        return o.Count == 0 ? null : o;
    }

    /// <summary>
    /// Returns null when nothing differs, which callers read either as "omit" or as an empty
    /// object. The baseline is read through the fields of c's type, so both must be of the same
    /// type. Fields of unsupported types are passed over and not saved.
    /// </summary>
    private static JObject? ComponentDiff(Component c, Component baseline, IRefWriter refs, IRefWriter baseRefs)
    {
        var o = new JObject();
        if (c is Behaviour b && baseline is Behaviour bb && b.Enabled != bb.Enabled) o.Add("enabled", JScalar.Bool(b.Enabled));
        foreach (var f in FieldModel.Of(c.GetType()))
        {
            if (!ValueCodec.IsSupported(f.FieldType)) continue;
            JNode? d;
            try
            {
                d = ValueCodec.Diff(f.GetValue(c), f.GetValue(baseline), f.FieldType, refs, baseRefs);
            }
            catch (SceneValueException ex)
            {
                throw ex.Inside($", field '{ComponentTypes.NameOf(c.GetType())}.{f.Name}'");
            }
            if (d is not null) o.Add(f.Name, d);
        }
        return o.Count == 0 ? null : o;
    }

    /// <summary>
    /// Needs a public parameterless constructor on the component type. The instance is shared, so
    /// it must only be read.
    /// </summary>
    private Component Prototype(Type t)
    {
        if (!_prototypes.TryGetValue(t, out var p)) _prototypes[t] = p = (Component)Activator.CreateInstance(t)!;
        return p;
    }
}
