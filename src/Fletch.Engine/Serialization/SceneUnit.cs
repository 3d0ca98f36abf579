namespace Fletch.Engine;

/// <summary>What a scene file is loaded as.</summary>
internal enum UnitRole { Main, Include, Template }

/// <summary>
/// One scene file as it was loaded: its ids, the template instances and included files it holds,
/// and its root objects. Ids are scoped to their file; "enemy-07/model" reaches the object "model"
/// inside the template instance "enemy-07", "level-1/enemy-07" the object "enemy-07" of the file
/// included as "level-1".
/// </summary>
internal sealed class SceneUnit(string path, string fullPath, UnitRole role)
{
    public string Path { get; } = path;
    public string FullPath { get; } = fullPath;
    public UnitRole Role { get; } = role;

    /// <summary>For an included file: the file that includes it, its include id and the object its roots hang under.</summary>
    public SceneUnit? Owner { get; set; }
    public string? IncludeId { get; set; }
    public GameObject? IncludeParent { get; set; }

    /// <summary>Plain objects and template instance roots by id, in file order.</summary>
    public readonly Dictionary<string, GameObject> Objects = new(StringComparer.Ordinal);
    public readonly List<string> Order = new();
    public readonly Dictionary<string, TemplateInstance> Instances = new(StringComparer.Ordinal);
    public readonly Dictionary<string, SceneUnit> Includes = new(StringComparer.Ordinal);

    /// <summary>Ids of the includes built on demand; each names its <see cref="DeferredInclude"/> stand-in in <see cref="Objects"/>.</summary>
    public readonly HashSet<string> Deferred = new(StringComparer.Ordinal);

    /// <summary>The deferred include an id reaches into ("level-3" for "level-3/enemy-07"), if it does.</summary>
    public string? DeferredHead(string id)
    {
        int slash = id.IndexOf('/');
        return slash > 0 && Deferred.Contains(id[..slash]) ? id[..slash] : null;
    }

    /// <summary>Objects of this file with no parent, in file order.</summary>
    public readonly List<GameObject> Roots = new();

    public bool HasId(string id) => Objects.ContainsKey(id) || Includes.ContainsKey(id);

    public GameObject? Resolve(string id)
    {
        int slash = id.IndexOf('/');
        if (slash < 0) return Objects.GetValueOrDefault(id);
        var head = id[..slash];
        var rest = id[(slash + 1)..];
        if (Instances.TryGetValue(head, out var inst)) return inst.Unit.Resolve(rest);
        if (Includes.TryGetValue(head, out var inc)) return inc.Resolve(rest);
        return null;
    }

    /// <summary>Every object this file made, each with its id as seen from this file, in file order.</summary>
    public IEnumerable<(string Id, GameObject Go)> AllObjects(string prefix = "")
    {
        var seen = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
        foreach (var entry in Walk(prefix))
            if (seen.Add(entry.Go)) yield return entry;
    }

    private IEnumerable<(string Id, GameObject Go)> Walk(string prefix)
    {
        foreach (var id in Order)
        {
            if (Objects.TryGetValue(id, out var go)) yield return (prefix + id, go);
            if (Instances.TryGetValue(id, out var inst))
                foreach (var e in inst.Unit.Walk(prefix + id + "/")) yield return e;
            if (Includes.TryGetValue(id, out var inc))
                foreach (var e in inc.Walk(prefix + id + "/")) yield return e;
        }
    }
}
