namespace Fletch.Engine;

/// <summary>
/// Reads scene, level and template files (JSON; see <see cref="SceneDocument"/> for ids and
/// references). A file is <c>{"objects": [...]}</c>, a flat list of objects in which a parent
/// comes before its children and children keep the file's order:
/// <code>
/// {"id": "arrow", "name": "Arrow", "parent": "player", "tag": "Player", "layer": 8, "active": false,
///  "position": [0, 2, 0], "rotation": [10, 0, 0], "scale": [1, 1, 1],
///  "components": {"ArrowController": {"_Speed": 12, "_Target": {"ref": "target"}}, "AudioSource": {"enabled": false}}}
/// {"id": "enemy-07", "parent": "level-1", "template": "prefabs/Enemy.prefab.json", "position": [1, 0, 40],
///  "overrides": {"root": {"components": {"StickmanController": {"_Height": 6}}}, "model": {"active": false}}}
/// {"id": "level-1", "parent": "levels", "include": "levels/Level_1.level.json"}
/// {"id": "level-2", "parent": "levels", "include": "levels/Level_2.level.json", "deferred": true}
/// </code>
/// A deferred include is built only when asked for: the load puts a <see cref="DeferredInclude"/>
/// stand-in in its place, which references to its id reach.
/// Only what differs from the defaults is written: an object's transform from zero rotation and
/// position and unit scale, a component's fields from its construction defaults, a template
/// instance from its template. "Type#2" keys a second component of one type. Field values: numbers,
/// strings, booleans, enum names, [x, y, z] vectors, Euler degrees for rotations, "#RRGGBB(AA)" for
/// colours, lists, {"field": value} records, asset paths, and {"ref": id}, {"ref": id,
/// "component": type} or {"template": path} for objects, components and templates.
/// </summary>
public static class SceneFiles
{
    public const string SceneFolder = "scenes";
    public const string SceneSuffix = ".scene.json";
    public const string LevelSuffix = ".level.json";
    public const string TemplateSuffix = ".prefab.json";

    /// <summary>The path of a scene by name, relative to <c>content/</c>: "scenes/Main.scene.json".</summary>
    public static string ScenePath(string name) => $"{SceneFolder}/{name}{SceneSuffix}";

    /// <summary>
    /// Loads a file (relative to <see cref="Application.DataPath"/>, or absolute) with every template
    /// and included file. With a scene, the roots go into it once everything loaded (woken at once
    /// if the scene is live); without, the objects stay detached. Throws one
    /// <see cref="SceneLoadException"/> naming the file, the object and the field on the first
    /// fault, and then nothing of the file exists anywhere.
    /// </summary>
    public static SceneDocument Load(string path, Scene? into = null, string? contentRoot = null)
    {
        var root = contentRoot ?? Application.DataPath;
        using var load = new SceneLoad(root);
        SceneUnit unit;
        try
        {
            unit = load.LoadMain(path);
        }
        catch (SceneLoadException)
        {
            throw;
        }
        catch (Exception e)
        {
            throw new SceneLoadException($"{load.Relative(path)}: {e.GetType().Name}: {e.Message}", e);
        }
        var doc = new SceneDocument(unit, load.ContentRoot, into);
        if (into is not null) Attach(unit.Roots, into);
        return doc;
    }

    /// <summary>A template's tree, detached from every scene: pass it to <c>Instantiate</c>.</summary>
    public static GameObject LoadTemplate(string path, string? contentRoot = null)
    {
        using var load = new SceneLoad(contentRoot ?? Application.DataPath);
        SceneUnit unit;
        try
        {
            unit = load.LoadMain(path, UnitRole.Template);
        }
        catch (SceneLoadException)
        {
            throw;
        }
        catch (Exception e)
        {
            throw new SceneLoadException($"{load.Relative(path)}: {e.GetType().Name}: {e.Message}", e);
        }
        var root = unit.Roots[0];
        root.TemplatePath = unit.Path;
        return root;
    }

    /// <summary>
    /// Puts a detached root at <paramref name="index"/> among the children of <paramref name="parent"/>,
    /// or among the roots of <paramref name="scene"/> when there is no parent; it wakes if that
    /// place is active in a live scene.
    /// </summary>
    internal static void AttachAt(GameObject root, Scene? scene, Transform? parent, int index)
    {
        if (parent is not null)
        {
            root.Transform.SetParent(parent, worldPositionStays: false);
            root.Transform.SetSiblingIndex(index);
            return;
        }
        if (scene is null) return;
        root.MoveToScene(scene);
        scene.AddRoot(root);
        scene.MoveRoot(root, index);
        if (scene.IsLive && root.ActiveSelf) Lifecycle.HierarchyActiveChanged(root, true);
    }

    private static void Attach(IReadOnlyList<GameObject> roots, Scene scene)
    {
        foreach (var r in roots)
        {
            r.MoveToScene(scene);
            scene.AddRoot(r);
        }
        if (!scene.IsLive) return;
        foreach (var r in roots)
            if (r.ActiveSelf && EngineObject.Exists(r)) Lifecycle.HierarchyActiveChanged(r, true);
    }
}
