using System.Runtime.CompilerServices;

namespace Fletch.Engine;

/// <summary>
/// A loaded scene, level or template file and the files it includes, kept so that authoring tools
/// can change objects and save them back. <see cref="Save"/> rewrites only the files whose text
/// changed, and a file changes only where its objects did: ids stay, keys keep their order, and
/// only what differs from the defaults is written.
/// </summary>
/// <remarks>
/// Ids are scoped to their file. "enemy-07" names an object of the file itself; "enemy-07/model"
/// the object "model" of the template placed as "enemy-07"; "level-1/enemy-07" the object
/// "enemy-07" of the file included as "level-1". References reach only into a file's own objects
/// and those of the files and templates it places, never out to the file that includes it.
/// </remarks>
public sealed class SceneDocument
{
    private static readonly ConditionalWeakTable<Scene, SceneDocument> ByScene = new();

    internal sealed record Origin(SceneUnit Unit, string Id, TemplateInstance? Instance);

    private readonly Dictionary<GameObject, Origin> _origins = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GameObject, (TemplateInstance Instance, string Path)> _inner = new(ReferenceEqualityComparer.Instance);
    private readonly List<GameObject> _detachedRoots;

    internal SceneDocument(SceneUnit main, string contentRoot, Scene? scene)
    {
        Main = main;
        ContentRoot = contentRoot;
        Scene = scene;
        _detachedRoots = scene is null ? main.Roots.ToList() : new List<GameObject>();
        Index(main);
        foreach (var (id, go) in main.AllObjects()) go.SceneId = id;
        if (scene is not null) ByScene.AddOrUpdate(scene, this);
    }

    /// <summary>The document a scene was loaded from, if it came from a file.</summary>
    public static SceneDocument? Of(Scene scene) => ByScene.TryGetValue(scene, out var d) ? d : null;

    internal SceneUnit Main { get; }

    internal string ContentRoot { get; }

    /// <summary>The file's path relative to <c>content/</c>.</summary>
    public string Path => Main.Path;

    public string FullPath => Main.FullPath;

    /// <summary>The scene the objects went into; null for a detached document (a template, a validation).</summary>
    public Scene? Scene { get; }

    /// <summary>The root objects the document saves: the scene's roots, or the file's roots when detached.</summary>
    public IReadOnlyList<GameObject> Roots => Scene?.Roots ?? _detachedRoots;

    /// <summary>The object with this id as seen from the main file ("arrow", "level-1/enemy-07/model").</summary>
    public GameObject? Find(string id)
    {
        var go = Main.Resolve(id);
        return EngineObject.Exists(go) ? go : null;
    }

    private void Index(SceneUnit unit)
    {
        foreach (var id in unit.Order)
        {
            if (unit.Objects.TryGetValue(id, out var go))
                _origins[go] = new Origin(unit, id, unit.Instances.GetValueOrDefault(id));
            if (unit.Instances.TryGetValue(id, out var inst)) IndexInstance(inst, inst.Unit, "");
            if (unit.Includes.TryGetValue(id, out var inc)) Index(inc);
        }
    }

    private void IndexInstance(TemplateInstance inst, SceneUnit unit, string prefix)
    {
        foreach (var (path, go) in unit.AllObjects(prefix))
            if (!ReferenceEquals(go, inst.Root) && !_inner.ContainsKey(go)) _inner[go] = (inst, path);
    }

    internal Origin? OriginOf(GameObject go) => _origins.GetValueOrDefault(go);

    internal (TemplateInstance Instance, string Path)? InnerOf(GameObject go) => _inner.TryGetValue(go, out var v) ? v : null;

    /// <summary>
    /// Sets a component's field from the JSON a scene file would hold for it ("12", "[0, 1, 2]",
    /// "\"Forest\"", {"ref": "enemy-07"}, {"template": "prefabs/Enemy.prefab.json"}), references
    /// resolved as the main file sees them. Authoring tools use it; throws
    /// <see cref="FormatException"/> naming the field when the value does not fit.
    /// </summary>
    public void SetField(Component component, string field, string json)
    {
        var info = FieldModel.Find(component.GetType(), field)
            ?? throw new FormatException($"{ComponentTypes.NameOf(component.GetType())} has no field '{field}'");
        try
        {
            using var parsed = System.Text.Json.JsonDocument.Parse(json);
            var before = info.GetValue(component);
            info.SetValue(component, ValueCodec.Read(parsed.RootElement, info.FieldType, before, new MainRefs(this)));
            if (component is IFieldChecks checks && checks.CheckFields() is { } fault)
            {
                info.SetValue(component, before);
                throw new FormatException($"{fault.Field}: {fault.Problem}");
            }
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new FormatException($"{field}: '{json}' is not a JSON value ({e.Message})", e);
        }
        catch (SceneValueException e)
        {
            throw new FormatException($"{field}{e.Where}: {e.Message}", e);
        }
    }

    private sealed class MainRefs(SceneDocument doc) : IRefReader
    {
        public GameObject ResolveObject(string id) =>
            doc.Find(id) ?? throw new SceneValueException($"unknown id '{id}' in {doc.Path}");

        public GameObject LoadTemplate(string path)
        {
            try
            {
                ContentPath.Resolve(doc.ContentRoot, path);
                return SceneFiles.LoadTemplate(path, doc.ContentRoot);
            }
            catch (ContentPathException e)
            {
                throw new SceneValueException(e.Message);
            }
            catch (SceneLoadException e)
            {
                throw new SceneValueException(e.Message);
            }
        }
    }

    /// <summary>The canonical text of the main file for the objects as they are now.</summary>
    public string RenderText() => Render()[Main];

    /// <summary>The canonical text of every file of the document, by full path.</summary>
    public IReadOnlyDictionary<string, string> RenderAll() => Render().ToDictionary(kv => kv.Key.FullPath, kv => kv.Value);

    private Dictionary<SceneUnit, string> Render()
    {
        var texts = new SceneWriter(this).Render(Roots, out var ids);
        foreach (var (go, (unit, id)) in ids)
        {
            var old = _origins.GetValueOrDefault(go);
            _origins[go] = new Origin(unit, id, old?.Instance);
        }
        return texts;
    }

    /// <summary>
    /// Writes every file of the document whose canonical text differs from what is on disk, each
    /// atomically. Returns the paths (relative to <c>content/</c>) that were written.
    /// </summary>
    public IReadOnlyList<string> Save()
    {
        var written = new List<string>();
        foreach (var (unit, text) in Render())
        {
            var onDisk = File.Exists(unit.FullPath) ? File.ReadAllText(unit.FullPath) : null;
            if (onDisk == text) continue;
            AtomicFile.WriteAllText(unit.FullPath, text);
            written.Add(unit.Path);
        }
        return written;
    }
}
