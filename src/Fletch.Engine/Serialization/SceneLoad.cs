/*
 * Turns JSON scene files into trees of detached game objects, recursing into the templates and
 * includes that a file names. LoadMain drives it: LoadUnit parses a file and passes its entries to
 * Entry, which builds the objects and, through Components, queues one closure per component in
 * _binds; LoadMain then runs that queue. Queue order matters, because a template's own fields are
 * queued before the overrides of its instance and the later write wins. The closures hold elements
 * of the parsed documents in _docs, so Dispose may only come after LoadMain has returned.
 */
using System.Numerics;
using System.Text.Json;

namespace Fletch.Engine;

/// <summary>
/// One load of a scene, level or template file and everything it pulls in. Objects are built
/// detached in two passes: first every object, its transform and its components (templates and
/// included files recursively), then every field, so that references may point forward. The
/// caller attaches the roots only after both passes succeeded: a broken file leaves nothing behind.
/// </summary>
internal sealed class SceneLoad : IDisposable
{
    /// <summary>
    /// A repeated key is an error instead of one value silently replacing the other. Components
    /// relies on this too: a component key can occur just once per object.
    /// </summary>
    private static readonly JsonDocumentOptions ParseOptions = new() { AllowDuplicateProperties = false, CommentHandling = JsonCommentHandling.Disallow, AllowTrailingCommas = false };

    /// <summary>
    /// The four key sets are closed lists, so a misspelt key fails the load instead of being
    /// ignored. Which of the first three applies depends on whether the entry has "include",
    /// "template" or neither.
    /// </summary>
    private static readonly HashSet<string> PlainKeys = ["id", "name", "parent", "tag", "layer", "active", "position", "rotation", "scale", "components"];
    private static readonly HashSet<string> InstanceKeys = ["id", "name", "parent", "template", "tag", "layer", "active", "position", "rotation", "scale", "overrides"];
    private static readonly HashSet<string> IncludeKeys = ["id", "parent", "include", "deferred"];
    /// <summary>
    /// There is no "id" or "parent" here: an override changes an object inside the template but
    /// cannot rename its id or move it in the tree.
    /// </summary>
    private static readonly HashSet<string> OverrideKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components"];

    /// <summary>
    /// Parsed files by full path. A template used by twenty entries is read and parsed once, though
    /// its objects are built twenty times.
    /// </summary>
    private readonly Dictionary<string, JsonDocument> _docs = new(StringComparer.Ordinal);
    /// <summary>
    /// Full paths of the files being built right now, outermost first. It works as a stack:
    /// LoadUnit adds at the end and removes from the end, and a path found in it means a cycle.
    /// </summary>
    private readonly List<string> _loading = new();
    /// <summary>
    /// The second pass, in the order it must run. Each closure fills the fields of one component.
    /// </summary>
    private readonly List<Action> _binds = new();
    /// <summary>
    /// Template trees named by component fields, by full path. Unlike template instances, these are
    /// shared: two fields with the same path get the same tree.
    /// </summary>
    private readonly Dictionary<string, GameObject> _fieldTemplates = new(StringComparer.Ordinal);

    /// <summary>
    /// The root is made absolute once, so that relative paths, cache keys and the cycle check do
    /// not depend on a later change of the working directory.
    /// </summary>
    public SceneLoad(string contentRoot) => ContentRoot = System.IO.Path.GetFullPath(contentRoot);

    public string ContentRoot { get; }

    /// <summary>Loads a file and all it refers to. Throws <see cref="SceneLoadException"/> on the first fault.</summary>
    public SceneUnit LoadMain(string path, UnitRole role = UnitRole.Main)
    {
        // The whole structure exists when this returns, so a field may refer to an object that
        // stands later in the file.
        var unit = LoadUnit(path, role, requester: null);
        // The index loop is deliberate: a closure can load another template through FieldTemplate,
        // which appends more closures. The count is read again on each turn, so those run too,
        // whereas a foreach would throw when the list changes.
        for (int i = 0; i < _binds.Count; i++) _binds[i]();
        _binds.Clear();
        return unit;
    }

    /// <summary>
    /// Gives the form used in messages and in stored paths: relative to the content root with
    /// forward slashes. A path that leads outside the root, or lies on another drive, comes back as
    /// its full path.
    /// </summary>
    public string Relative(string path)
    {
        var full = System.IO.Path.GetFullPath(System.IO.Path.IsPathRooted(path) ? path : System.IO.Path.Combine(ContentRoot, path));
        var rel = System.IO.Path.GetRelativePath(ContentRoot, full);
        return rel.StartsWith("..", StringComparison.Ordinal) || System.IO.Path.IsPathRooted(rel) ? full : rel.Replace('\\', '/');
    }

    public string Full(string path) => System.IO.Path.GetFullPath(System.IO.Path.IsPathRooted(path) ? path : System.IO.Path.Combine(ContentRoot, path));

    // ------------------------------------------------------------------ structure

    /// <param name="requester">Names who asked for the file ("scenes/Main.scene.json: object 'enemy-07'"), for a missing file.</param>
    private SceneUnit LoadUnit(string path, UnitRole role, string? requester)
    {
        var rel = Relative(path);
        var full = Full(path);
        // Only files still open count. Main including Level_1 including Main fails, but two
        // entries in a row using the same template are fine, since the first has been taken off
        // the list by then. The message prints the chain, as in "a -> b -> a".
        if (_loading.Contains(full))
            throw new SceneLoadException($"{requester ?? rel}: '{rel}' includes itself ({string.Join(" -> ", _loading.Select(Relative))} -> {rel})");
        var doc = Parse(rel, full, requester);
        var unit = new SceneUnit(rel, full, role);
        // Added after Parse, directly before the try, so that the finally block removes exactly
        // this entry and a failed parse leaves the list untouched.
        _loading.Add(full);
        try
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
                throw new SceneLoadException($"{rel}: a scene file is an object {{\"objects\": [...]}}");
            foreach (var p in root.EnumerateObject())
                if (p.Name != "objects") throw new SceneLoadException($"{rel}: unknown key '{p.Name}' (a scene file has only \"objects\")");
            int index = 0;
            foreach (var e in objects.EnumerateArray()) Entry(unit, e, index++);
        }
        catch (Exception e) when (e is not SceneLoadException)
        {
            // The innermost file gets its name into the message. Callers further out let the
            // SceneLoadException pass, so it is wrapped once.
            throw new SceneLoadException($"{rel}: {e.GetType().Name}: {e.Message}", e);
        }
        finally
        {
            _loading.RemoveAt(_loading.Count - 1);
        }
        // Callers take Roots[0] of a template without looking, and this check is what makes that
        // valid. An empty file fails here as well, with a count of 0.
        if (role == UnitRole.Template && unit.Roots.Count != 1)
            throw new SceneLoadException($"{rel}: a template has exactly one root object; this one has {unit.Roots.Count}");
        return unit;
    }

    /// <summary>
    /// Returns the cached document when the path was parsed before in this load; the document
    /// belongs to _docs, so callers must not dispose it. The requester only words the message for a
    /// missing file.
    /// </summary>
    private JsonDocument Parse(string rel, string full, string? requester)
    {
        if (_docs.TryGetValue(full, out var cached)) return cached;
        if (!File.Exists(full))
            throw new SceneLoadException(requester is null ? $"{rel}: file not found (looked for {full})" : $"{requester}: file '{rel}' not found (looked for {full})");
        var bytes = File.ReadAllBytes(full);
        // Checked before parsing so that a wrongly encoded file is reported by line and position
        // as an encoding fault, not as a JSON one.
        if (Utf8Text.FirstInvalid(bytes) is { } bad)
            throw new SceneLoadException($"{rel}: not valid UTF-8 at line {bad.Line}, position {bad.Column}");
        try
        {
            var doc = JsonDocument.Parse(bytes, ParseOptions);
            _docs[full] = doc;
            return doc;
        }
        catch (JsonException e)
        {
            throw new SceneLoadException($"{rel}: bad JSON at line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}: {Utf8Text.JsonProblem(e)}", e);
        }
        catch (InvalidOperationException e)
        {
            // The duplicate-key check decodes every key: a "\ud800" escape alone in one lands here.
            throw new SceneLoadException($"{rel}: bad JSON: {e.Message}", e);
        }
    }

    /// <summary>
    /// Builds one entry: checks the id and keys, resolves the parent, then takes one of four ways,
    /// namely deferred include, include, template instance or plain object. Until the id is known,
    /// messages use the entry's position counted from 1.
    /// </summary>
    private void Entry(SceneUnit u, JsonElement e, int index)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Fail(u, $"entry {index + 1}", null, null, "expected an object {\"id\": ...}");
        if (!e.TryGetProperty("id", out var idEl) || idEl.ValueKind != JsonValueKind.String)
            throw Fail(u, $"entry {index + 1}", null, null, "every object needs an \"id\" string");
        var id = idEl.GetString()!;
        if (!ValidId(id)) throw Fail(u, id, null, "id", "an id is letters, digits, '-', '_' and '.', without spaces or '/'");
        if (u.HasId(id)) throw Fail(u, id, null, "id", "this id is used twice in the file");

        bool isInclude = e.TryGetProperty("include", out var includeEl);
        bool isTemplate = e.TryGetProperty("template", out var templateEl);
        if (isInclude && isTemplate) throw Fail(u, id, null, null, "an entry is either an \"include\" or a \"template\" instance, not both");
        var allowed = isInclude ? IncludeKeys : isTemplate ? InstanceKeys : PlainKeys;
        // The first two cases explain likely mix-ups between plain objects and template instances;
        // other unknown keys get the general message.
        foreach (var p in e.EnumerateObject())
            if (!allowed.Contains(p.Name))
                throw Fail(u, id, null, p.Name, p.Name switch
                {
                    "components" when isTemplate => "a template instance sets components through \"overrides\": {\"<template id>\": {\"components\": ...}}",
                    "overrides" => "only a template instance has \"overrides\"",
                    _ => $"unknown key '{p.Name}'",
                });

        GameObject? parent = null;
        if (e.TryGetProperty("parent", out var parentEl))
        {
            if (parentEl.ValueKind != JsonValueKind.String) throw Fail(u, id, null, "parent", "expected the id of the parent");
            var pid = parentEl.GetString()!;
            // The lookup sees only what earlier entries have put into the unit, so a parent
            // further down the file is reported as unknown.
            parent = u.Resolve(pid) ?? throw Fail(u, id, null, "parent", $"unknown id '{pid}' (a parent comes before its children in the file)");
        }

        // With "deferred": false the entry goes on to the ordinary include below.
        if (isInclude && e.TryGetProperty("deferred", out var deferredEl))
        {
            if (deferredEl.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw Fail(u, id, null, "deferred", "expected true or false");
            if (deferredEl.GetBoolean())
            {
                DeferredEntry(u, id, parent, PathValue(u, id, includeEl, "include"));
                return;
            }
        }

        if (isInclude)
        {
            var path = PathValue(u, id, includeEl, "include");
            var child = LoadUnit(path, UnitRole.Include, $"{u.Path}: object '{id}'");
            // The included file stays a unit of its own, recorded under the include's id with
            // links back to its owner and parent. Its objects are not copied into u.Objects.
            child.Owner = u;
            child.IncludeId = id;
            child.IncludeParent = parent;
            u.Includes[id] = child;
            u.Order.Add(id);
            // An include may have any number of roots, including none. Under a parent they become
            // its children; otherwise they count as roots of this unit, which also matters for the
            // one-root rule if this file is a template.
            foreach (var r in child.Roots)
            {
                if (parent is not null) r.Transform.SetParent(parent.Transform, false);
                else u.Roots.Add(r);
            }
            return;
        }

        GameObject go;
        TemplateInstance? inst = null;
        if (isTemplate)
        {
            var path = PathValue(u, id, templateEl, "template");
            // Each instance gets a newly built tree, so the changes below touch this instance
            // alone. The template's own field closures are queued during this call, ahead of those
            // from the overrides.
            var t = LoadUnit(path, UnitRole.Template, $"{u.Path}: object '{id}'");
            go = t.Roots[0];
            go.TemplatePath = t.Path;
            inst = new TemplateInstance(id, t.Path, go, t);
            u.Instances[id] = inst;
        }
        else go = GameObject.CreateDetached(id);
        // Registered and parented before its values are applied, so that a fault in one of them is
        // reported with the object's place in the hierarchy.
        u.Objects[id] = go;
        u.Order.Add(id);
        if (parent is not null) go.Transform.SetParent(parent.Transform, false);
        else u.Roots.Add(go);

        // Values land in layers: the template file's own, then this entry's, then the overrides.
        // If the entry gives position [1, 0, 40] and an override of the template's root object
        // gives [0, 0, 0], the result is [0, 0, 0].
        ApplyObject(u, id, go, e);
        if (e.TryGetProperty("components", out var comps)) Components(u, id, go, comps, existing: false);
        if (inst is not null && e.TryGetProperty("overrides", out var ovs))
        {
            if (ovs.ValueKind != JsonValueKind.Object) throw Fail(u, id, go, "overrides", "expected {\"<template id>\": {...}}");
            foreach (var ov in ovs.EnumerateObject())
            {
                // The id is looked up in the template's unit, not in this file.
                var target = inst.Unit.Resolve(ov.Name)
                    ?? throw Fail(u, id, go, "overrides", $"template '{inst.TemplatePath}' has no object '{ov.Name}'");
                var where = id + "/" + ov.Name;
                if (ov.Value.ValueKind != JsonValueKind.Object) throw Fail(u, where, target, null, "an override is an object {\"components\": ...}");
                foreach (var p in ov.Value.EnumerateObject())
                    if (!OverrideKeys.Contains(p.Name)) throw Fail(u, where, target, p.Name, $"unknown key '{p.Name}'");
                ApplyObject(u, where, target, ov.Value);
                // Passes u, the unit of the file that wrote the override, so a {"ref": id} inside
                // it means an id of this file and not one of the template. If the template sets
                // _Height to 4 and the override to 6, both closures run in that order and 6 stays.
                if (ov.Value.TryGetProperty("components", out var oc)) Components(u, where, target, oc, existing: true);
            }
        }
    }

    /// <summary>An include built on demand: an inactive stand-in with the include's id, the file only checked to be there.</summary>
    private void DeferredEntry(SceneUnit u, string id, GameObject? parent, string path)
    {
        // The same cycle check as in LoadUnit, needed here because a deferred file does not go
        // through LoadUnit. The file is not parsed, so faults in its content do not show in this
        // load.
        var full = Full(path);
        if (_loading.Contains(full))
            throw Fail(u, id, null, "include", $"'{Relative(path)}' includes itself ({string.Join(" -> ", _loading.Select(Relative))} -> {Relative(path)})");
        if (!File.Exists(full))
            throw Fail(u, id, null, "include", $"file '{Relative(path)}' not found (looked for {full})");
        var stand = GameObject.CreateDetached(id);
        stand.SetActiveSilently(false);
        stand.AttachComponent(new DeferredInclude { Path = Relative(path), ContentRoot = ContentRoot }, runHooks: false);
        // Listed as an ordinary object, so references find it, and in Deferred too, which tells it
        // apart from a real one.
        u.Objects[id] = stand;
        u.Order.Add(id);
        u.Deferred.Add(id);
        if (parent is not null) stand.Transform.SetParent(parent.Transform, false);
        else u.Roots.Add(stand);
    }

    private static bool ValidId(string id) =>
        id.Length > 0 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.');

    /// <summary>
    /// Returns the path as written, not the resolved one; ContentPath.Resolve is called only for
    /// its exception, which becomes a message naming the object and key.
    /// </summary>
    private string PathValue(SceneUnit u, string id, JsonElement el, string key)
    {
        if (el.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(el.GetString()))
            throw Fail(u, id, null, key, "expected a file path relative to content/");
        var path = el.GetString()!;
        try
        {
            ContentPath.Resolve(ContentRoot, path);
        }
        catch (ContentPathException ex)
        {
            throw Fail(u, id, null, key, ex.Message);
        }
        return path;
    }

    /// <summary>Name, tag, layer, active flag and local transform.</summary>
    private static void ApplyObject(SceneUnit u, string id, GameObject go, JsonElement e)
    {
        foreach (var p in e.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                case "name":
                    go.Name = v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Fail(u, id, go, "name", "expected a string");
                    break;
                case "tag":
                    go.Tag = v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Fail(u, id, go, "tag", "expected a string");
                    break;
                case "layer":
                    // The kind is tested first because TryGetInt32 throws on anything but a
                    // number. It returns false for a fraction, so 8 and 31 pass while 8.5, 32 and
                    // -1 fail.
                    go.Layer = v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var layer) && layer is >= 0 and < 32
                        ? layer : throw Fail(u, id, go, "layer", "expected a layer number from 0 to 31");
                    break;
                case "active":
                    go.SetActiveSilently(v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw Fail(u, id, go, "active", "expected true or false"));
                    break;
                case "position":
                    go.Transform.LocalPosition = Extent(u, id, go, p.Name, Vec(u, id, go, p.Name, v));
                    break;
                case "rotation":
                {
                    var euler = Vec(u, id, go, p.Name, v);
                    go.Transform.LocalRotation = EulerMath.FromEuler(euler);
                    // The quaternion cannot tell 370 degrees from 10, so the angles as written are
                    // handed over separately.
                    EulerText.Remember(go.Transform, euler);
                    break;
                }
                case "scale":
                    go.Transform.LocalScale = Extent(u, id, go, p.Name, Vec(u, id, go, p.Name, v));
                    break;
            }
        }
    }

    /// <summary>
    /// FieldLimits.Extent returns the problem as text, or null when the vector is acceptable and
    /// can be passed on unchanged.
    /// </summary>
    private static Vector3 Extent(SceneUnit u, string id, GameObject go, string key, Vector3 v) =>
        FieldLimits.Extent(v) is { } problem ? throw Fail(u, id, go, key, problem) : v;

    /// <summary>
    /// Uses the same codec as component fields, with NoRefs because a transform value has nothing
    /// to refer to.
    /// </summary>
    private static Vector3 Vec(SceneUnit u, string id, GameObject go, string key, JsonElement v)
    {
        try
        {
            return (Vector3)ValueCodec.Read(v, typeof(Vector3), null, NoRefs.Instance)!;
        }
        catch (SceneValueException ex)
        {
            throw Fail(u, id, go, key, ex.Message);
        }
    }

    /// <summary>Adds the components an entry names (or finds them on a template's object) and queues their fields.</summary>
    private void Components(SceneUnit u, string id, GameObject go, JsonElement comps, bool existing)
    {
        if (comps.ValueKind != JsonValueKind.Object) throw Fail(u, id, go, "components", "expected {\"<component type>\": {fields}}");
        foreach (var p in comps.EnumerateObject())
        {
            var (typeName, number) = SplitKey(p.Name);
            Type? type;
            try
            {
                type = typeName is null ? null : ComponentTypes.Find(typeName);
            }
            catch (InvalidOperationException ex)
            {
                throw Fail(u, id, go, p.Name, ex.Message);
            }
            if (type is null) throw Fail(u, id, go, p.Name, typeName is null ? "a component key is a type name, or \"Type#2\" for the second of a type" : $"unknown component type '{typeName}'");
            // Counted anew for each key, so components added by earlier keys of this entry are
            // included. The type must match exactly; a derived type does not count.
            int have = go.Components.Count(c => c.GetType() == type);
            Component comp;
            // On a template's object with one AudioSource, "AudioSource" finds it, "AudioSource#2"
            // adds a second (2 == 1 + 1) and "AudioSource#3" fails. On a plain object each key
            // adds one, so "AudioSource#2" must come after "AudioSource".
            if (number <= have && existing) comp = go.Components.Where(c => c.GetType() == type).ElementAt(number - 1);
            else if (number == have + 1)
            {
                comp = (Component)Activator.CreateInstance(type)!;
                // Hooks stay off because the fields still have their construction defaults at this
                // point and are filled in the second pass.
                go.AttachComponent(comp, runHooks: false);
            }
            else throw Fail(u, id, go, p.Name, number == 1 || !existing
                ? $"components of one type are numbered in order: \"{typeName}\", \"{typeName}#2\", ..."
                : $"the object has {have} {typeName}; \"{p.Name}\" would skip one");
            if (p.Value.ValueKind != JsonValueKind.Object) throw Fail(u, id, go, p.Name, "expected the component's fields {\"_Field\": value}");
            var fields = p.Value;
            var key = p.Name;
            // The locals are declared inside the loop, so each closure keeps its own component,
            // key and fields.
            _binds.Add(() => Bind(u, id, go, comp, key, fields));
        }
        // Done after all keys, so a component may stand before the one it requires. The pattern
        // matches only a non-null result; null means nothing is missing.
        if (RequireComponentAttribute.FirstMissing(go) is var (owner, missing))
        {
            string name = ComponentTypes.NameOf(owner.GetType()), needed = ComponentTypes.NameOf(missing);
            throw Fail(u, id, go, name, $"{name} needs a {needed} on the same object (add \"{needed}\": {{}})");
        }
    }

    /// <summary>"AudioSource" is the first of its type, "AudioSource#2" the second.</summary>
    internal static (string? Type, int Number) SplitKey(string key)
    {
        // "AudioSource#2" gives ("AudioSource", 2) and a key without '#' gives number 1.
        // "AudioSource#1", "AudioSource#" and "AudioSource#+2" give (null, 0), since
        // NumberStyles.None takes digits only and the first of a type is written without a number.
        int hash = key.LastIndexOf('#');
        if (hash < 0) return (key, 1);
        if (int.TryParse(key.AsSpan(hash + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n >= 2)
            return (key[..hash], n);
        return (null, 0);
    }

    // ------------------------------------------------------------------ fields

    private void Bind(SceneUnit u, string id, GameObject go, Component comp, string key, JsonElement fields)
    {
        try
        {
            BindFields(u, id, go, comp, key, fields);
        }
        catch (Exception e) when (e is not SceneLoadException)
        {
            throw Fail(u, id, go, key, $"{e.GetType().Name}: {e.Message}");
        }
        // Runs once all fields of this closure are set, so a check can compare several of them.
        // For an overridden component it runs twice: the template's own values must pass before
        // the override is applied.
        if (comp is IFieldChecks checks && checks.CheckFields() is { } fault)
            throw Fail(u, id, go, $"{key}.{fault.Field}", fault.Problem);
    }

    private void BindFields(SceneUnit u, string id, GameObject go, Component comp, string key, JsonElement fields)
    {
        var type = comp.GetType();
        var refs = new UnitRefs(this, u);
        foreach (var p in fields.EnumerateObject())
        {
            // Handled ahead of the field lookup because it is a switch of Behaviour, not a stored
            // field; a component of another kind rejects it.
            if (p.Name == "enabled")
            {
                if (comp is not Behaviour b) throw Fail(u, id, go, $"{key}.enabled", $"{type.Name} cannot be disabled");
                if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail(u, id, go, $"{key}.enabled", "expected true or false");
                b.SetEnabledSilently(p.Value.GetBoolean());
                continue;
            }
            var f = FieldModel.Find(type, p.Name);
            if (f is null || !ValueCodec.IsSupported(f.FieldType))
                throw Fail(u, id, go, $"{key}.{p.Name}", f is null ? $"{type.Name} has no stored field '{p.Name}'" : $"fields of type {f.FieldType.Name} are not stored in scene files");
            try
            {
                // Fields not named in the file are left alone, so they keep the construction
                // default or the template's value. The codec also receives the current value.
                f.SetValue(comp, ValueCodec.Read(p.Value, f.FieldType, f.GetValue(comp), refs));
            }
            catch (SceneValueException ex)
            {
                throw Fail(u, id, go, $"{key}.{p.Name}{ex.Where}", ex.Message);
            }
        }
    }

    /// <summary>A template named by a field ({"template": path}): a detached tree, one per path and load.</summary>
    private GameObject FieldTemplate(string path)
    {
        string full;
        try
        {
            full = ContentPath.Resolve(ContentRoot, path);
        }
        catch (ContentPathException ex)
        {
            throw new SceneValueException(ex.Message);
        }
        // The lookup also ends self-reference. If a template has a field naming its own file, the
        // first call builds and stores a tree, and when that tree's own closure runs later it
        // finds the stored one.
        if (_fieldTemplates.TryGetValue(full, out var root)) return root;
        // Checked here, although Parse would notice too, because a SceneValueException is caught
        // in BindFields and reported with the object and field that named the path.
        if (!File.Exists(full)) throw new SceneValueException($"template '{Relative(path)}' not found (looked for {full})");
        // Runs during the second pass: the closures queued by this call are executed later by the
        // loop in LoadMain, so the returned tree does not have its fields yet.
        var unit = LoadUnit(path, UnitRole.Template, null);
        root = unit.Roots[0];
        root.TemplatePath = unit.Path;
        _fieldTemplates[full] = root;
        return root;
    }

    /// <summary>
    /// Resolves ids within the unit whose file wrote the value. An id that leads into a deferred
    /// include gets its own message, because those objects do not exist in this load.
    /// </summary>
    private sealed class UnitRefs(SceneLoad load, SceneUnit unit) : IRefReader
    {
        public GameObject ResolveObject(string id) =>
            unit.Resolve(id) ?? throw new SceneValueException(unit.DeferredHead(id) is { } head
                ? $"'{head}' in {unit.Path} is included on demand (\"deferred\"); refer to '{head}' itself, not into it"
                : $"unknown id '{id}' in {unit.Path}");

        public GameObject LoadTemplate(string path) => load.FieldTemplate(path);
    }

    private sealed class NoRefs : IRefReader
    {
        public static readonly NoRefs Instance = new();
        public GameObject ResolveObject(string id) => throw new SceneValueException("no references here");
        public GameObject LoadTemplate(string path) => throw new SceneValueException("no references here");
    }

    // ------------------------------------------------------------------ errors

    private static SceneLoadException Fail(SceneUnit u, string id, GameObject? go, string? field, string message)
    {
        var where = go is null ? $"object '{id}'" : $"object '{id}' ({HierarchyPath(go)})";
        return new SceneLoadException(field is null ? $"{u.Path}: {where}: {message}" : $"{u.Path}: {where}, field '{field}': {message}");
    }

    /// <summary>
    /// Walks up from the object and reverses the names, giving for example "Player/Arrow". While an
    /// included file is still being built, its roots have no outer parent yet, so the path starts
    /// at that file's root.
    /// </summary>
    internal static string HierarchyPath(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t is not null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    public void Dispose()
    {
        // Elements read from these documents become unusable here; the built objects must not hold
        // on to any.
        foreach (var d in _docs.Values) d.Dispose();
        _docs.Clear();
    }
}
