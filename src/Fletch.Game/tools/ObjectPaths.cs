/*
 * Resolves a slash-separated text to one object of a document: Find matches names level by level
 * through Collect, which gathers each full match, and only when no name path fits is the whole
 * text tried as an id. Failure is a null result with the reason in the problem text.
 */
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>Finds an object of a loaded file by its names from a root ("Levels/Level_3/Runway") or by its id in the file.</summary>
public static class ObjectPaths
{
    public static GameObject? Find(SceneDocument doc, string path, out string problem)
    {
        var names = path.Split('/');
        var found = new List<GameObject>();
        foreach (var root in doc.Roots)
            if (EngineObject.Exists(root) && root.Name == names[0]) Collect(root, names, 1, found);
        if (found.Count == 1)
        {
            problem = "";
            return found[0];
        }
        // Equal names among siblings or roots can give several matches; that ends the search,
        // without trying the text as an id.
        if (found.Count > 1)
        {
            problem = $"{found.Count} objects have the path '{path}'; name one by its id in the file";
            return null;
        }
        if (doc.Find(path) is { } byId)
        {
            problem = "";
            return byId;
        }
        problem = $"no object has the path or id '{path}'";
        return null;
    }

    private static void Collect(GameObject at, string[] names, int depth, List<GameObject> found)
    {
        if (depth == names.Length)
        {
            found.Add(at);
            return;
        }
        foreach (var child in at.Transform.Children)
            if (child.GameObject.Name == names[depth]) Collect(child.GameObject, names, depth + 1, found);
    }
}
