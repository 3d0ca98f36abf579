namespace Fletch.Engine;

/// <summary>
/// Stands where a scene file includes another on demand (<c>{"id": "level-3", "parent": "levels",
/// "include": "levels/Level_3.level.json", "deferred": true}</c>): none of that file is built while
/// the scene loads. The stand-in is an empty, inactive object with the include's id; a reference
/// to that id reaches it, so a list can name every included file and build only the one in use.
/// <see cref="Load"/> builds the file and puts its roots where the stand-in was, at its place
/// among its siblings, and removes the stand-in; saving a scene writes the entry back as it was.
/// </summary>
public sealed class DeferredInclude : Component
{
    /// <summary>The included file, relative to the content folder.</summary>
    public string Path { get; internal set; } = "";

    /// <summary>The content folder the scene was loaded from, which the file is loaded from too.</summary>
    internal string ContentRoot { get; set; } = "";

    /// <summary>
    /// Builds the included file in the stand-in's place and returns its roots, in file order. They
    /// wake if the place is active in a live scene (a level root authored inactive waits for its
    /// activation). Throws <see cref="SceneLoadException"/> naming the file, the object and the
    /// field when the file is broken; the stand-in then stays as it was.
    /// </summary>
    public IReadOnlyList<GameObject> Load()
    {
        var stand = GameObject;
        var parent = Transform.Parent;
        var scene = stand.Scene;
        int index = Transform.GetSiblingIndex();
        var roots = SceneFiles.Load(Path, null, ContentRoot.Length > 0 ? ContentRoot : null).Roots.ToList();
        DestroyImmediate(stand);
        for (int i = 0; i < roots.Count; i++) SceneFiles.AttachAt(roots[i], scene, parent, index + i);
        return roots;
    }
}
