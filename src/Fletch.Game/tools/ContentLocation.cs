namespace Fletch.Game;

/// <summary>Where a scene file's content folder is: template and asset paths inside it are relative to that folder.</summary>
public static class ContentLocation
{
    private static readonly string[] ContentFolders = ["scenes", "levels", "prefabs", "materials", "animation"];

    /// <summary>
    /// The content folder and the file's path inside it. A given folder is used as it is (a
    /// relative file is looked up inside it). Otherwise the nearest folder above the file named
    /// "content", else the folder above "scenes", "levels", "prefabs", "materials" or "animation", else the game's content
    /// folder when the file is a path inside it or relative to it.
    /// </summary>
    public static (string Root, string Relative) Resolve(string file, string? contentRoot = null)
    {
        if (contentRoot is not null)
        {
            var root = Path.GetFullPath(contentRoot);
            var full = Path.IsPathRooted(file) ? file : File.Exists(file) && !File.Exists(Path.Combine(root, file)) ? Path.GetFullPath(file) : Path.Combine(root, file);
            return (root, Inside(root, Path.GetFullPath(full)));
        }
        string path = File.Exists(file) ? Path.GetFullPath(file) : Path.GetFullPath(Path.Combine(Fletch.Engine.Application.DataPath, file));
        if (!File.Exists(path)) throw new SceneEditException($"no file '{file}' (looked in the current folder and in {Fletch.Engine.Application.DataPath})");
        for (var dir = Directory.GetParent(path); dir is not null; dir = dir.Parent)
            if (dir.Name == "content") return (dir.FullName, Inside(dir.FullName, path));
        var folder = Directory.GetParent(path)!;
        if (ContentFolders.Contains(folder.Name) && folder.Parent is { } above) return (above.FullName, Inside(above.FullName, path));
        return (folder.FullName, Path.GetFileName(path));
    }

    private static string Inside(string root, string full)
    {
        var rel = Path.GetRelativePath(root, full);
        if (rel.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(rel))
            throw new SceneEditException($"'{full}' is not inside the content folder {root}");
        if (!File.Exists(full)) throw new SceneEditException($"no file '{full}'");
        return rel.Replace('\\', '/');
    }
}
