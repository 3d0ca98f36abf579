namespace Fletch.Engine;

/// <summary>
/// The files of a content folder, each real file once: the folder is walked without following
/// symbolic links first, then through the links that stay inside it (so a file has its plain
/// name when it has one, and a link that loops back adds nothing). Links that lead out of the
/// folder and folders that cannot be read are reported and skipped.
/// </summary>
public sealed class ContentTree
{
    private readonly List<string> _files = new();
    private readonly List<SceneProblem> _problems = new();

    private ContentTree() { }

    /// <summary>Every file, relative with '/', sorted.</summary>
    public IReadOnlyList<string> Files => _files;

    /// <summary>What could not be walked, by the path relative to the folder.</summary>
    public IReadOnlyList<SceneProblem> Problems => _problems;

    public static ContentTree Walk(string contentRoot)
    {
        var tree = new ContentTree();
        var root = System.IO.Path.GetFullPath(contentRoot);
        if (!Directory.Exists(root)) return tree;
        var realRoot = ContentPath.RealPath(root);
        var seenDirs = new HashSet<string>(StringComparer.Ordinal) { realRoot };
        var seenFiles = new HashSet<string>(StringComparer.Ordinal);
        var links = new Queue<(string Rel, string Full)>();
        var dirs = new Queue<(string Rel, string Real)>();
        dirs.Enqueue(("", realRoot));
        while (true)
        {
            while (dirs.Count > 0)
            {
                var (rel, real) = dirs.Dequeue();
                foreach (var (name, full) in tree.Entries(rel, real))
                {
                    var childRel = rel.Length == 0 ? name : rel + "/" + name;
                    bool isLink, isDir;
                    try
                    {
                        var info = new FileInfo(full);
                        isLink = info.LinkTarget is not null;
                        isDir = (info.Attributes & FileAttributes.Directory) != 0;
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        continue; // gone since the folder was listed
                    }
                    if (isLink) links.Enqueue((childRel, full));
                    else if (isDir) { if (seenDirs.Add(full)) dirs.Enqueue((childRel, full)); }
                    else if (seenFiles.Add(full)) tree._files.Add(childRel);
                }
            }
            if (links.Count == 0) break;
            var (linkRel, linkFull) = links.Dequeue();
            string target;
            try
            {
                target = ContentPath.RealPath(linkFull);
            }
            catch (ContentPathException)
            {
                tree._problems.Add(new SceneProblem(linkRel, $"{linkRel}: a loop of symbolic links; skipped"));
                continue;
            }
            if (!ContentPath.IsInside(realRoot, target))
            {
                tree._problems.Add(new SceneProblem(linkRel, $"{linkRel}: a symbolic link that leads out of the content folder; skipped"));
                continue;
            }
            if (Directory.Exists(target)) { if (seenDirs.Add(target)) dirs.Enqueue((linkRel, target)); }
            else if (File.Exists(target) && seenFiles.Add(target)) tree._files.Add(linkRel);
        }
        tree._files.Sort(StringComparer.Ordinal);
        return tree;
    }

    private IEnumerable<(string Name, string Full)> Entries(string rel, string dir)
    {
        string[] entries;
        try
        {
            entries = Directory.GetFileSystemEntries(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var where = rel.Length == 0 ? "." : rel;
            _problems.Add(new SceneProblem(where, $"{where}: the folder cannot be read ({e.GetType().Name}); skipped"));
            return [];
        }
        Array.Sort(entries, StringComparer.Ordinal);
        return entries.Select(e => (System.IO.Path.GetFileName(e), e));
    }
}
