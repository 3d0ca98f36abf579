namespace Fletch.Engine;

/// <summary>A path that a content file gives is not allowed: why, in words fit for the file's error.</summary>
public sealed class ContentPathException(string message) : Exception(message);

/// <summary>
/// Paths that content files give for other files (includes, templates, materials, clips,
/// controllers) are relative to the content folder and stay inside it: no absolute paths, no ".."
/// that climbs out, no symbolic link on the way that leads out of it. A link from one place inside
/// the folder to another is fine.
/// </summary>
public static class ContentPath
{
    // More links than this on one path is a loop (the kernel gives up at 40 as well).
    private const int MaxLinks = 40;

    /// <summary>
    /// The full path of <paramref name="path"/> inside <paramref name="contentRoot"/> (which is
    /// itself allowed to be reached through links). Throws <see cref="ContentPathException"/> for a
    /// path that is empty, absolute, climbs out of the folder or leads out through a link.
    /// </summary>
    public static string Resolve(string contentRoot, string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ContentPathException("an empty path");
        if (path.Contains('\0')) throw new ContentPathException("a path with a NUL character");
        if (System.IO.Path.IsPathRooted(path))
            throw new ContentPathException($"'{path}' is an absolute path; paths in content files are relative to the content folder");
        var root = System.IO.Path.GetFullPath(contentRoot);
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(root, path));
        if (!IsInside(root, full)) throw new ContentPathException($"'{path}' leaves the content folder");
        var realRoot = RealPath(root);
        var walked = root;
        foreach (var part in System.IO.Path.GetRelativePath(root, full).Split(System.IO.Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".") continue;
            walked = System.IO.Path.Combine(walked, part);
            if (new FileInfo(walked).LinkTarget is null) continue;
            if (!IsInside(realRoot, RealPath(walked)))
                throw new ContentPathException($"'{path}' leads out of the content folder through the symbolic link '{Relative(root, walked)}'");
        }
        return full;
    }

    /// <summary>True when <paramref name="full"/> is <paramref name="root"/> or below it (both full paths).</summary>
    public static bool IsInside(string root, string full)
    {
        var rel = System.IO.Path.GetRelativePath(root, full);
        return rel == "." || (!System.IO.Path.IsPathRooted(rel) && rel != ".." && !rel.StartsWith(".." + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal));
    }

    /// <summary>
    /// The path with every symbolic link on it followed (what the kernel opens), for a path whose
    /// parts may or may not exist. Throws <see cref="ContentPathException"/> on a loop of links.
    /// </summary>
    public static string RealPath(string path)
    {
        var pending = new Stack<string>();
        foreach (var part in System.IO.Path.GetFullPath(path).Split(System.IO.Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries).Reverse())
            pending.Push(part);
        var current = System.IO.Path.GetPathRoot(System.IO.Path.GetFullPath(path))!;
        int links = 0;
        while (pending.Count > 0)
        {
            var part = pending.Pop();
            if (part == ".") continue;
            if (part == "..") { current = System.IO.Path.GetDirectoryName(current) ?? current; continue; }
            var next = System.IO.Path.Combine(current, part);
            string? target;
            try
            {
                target = new FileInfo(next).LinkTarget;
            }
            catch (IOException)
            {
                target = null;
            }
            catch (UnauthorizedAccessException)
            {
                target = null;
            }
            if (target is null) { current = next; continue; }
            if (++links > MaxLinks) throw new ContentPathException($"'{path}' goes round a loop of symbolic links");
            // The link's target is read relative to the folder that holds the link.
            var parts = target.Split(System.IO.Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
            for (int i = parts.Length - 1; i >= 0; i--) pending.Push(parts[i]);
            if (System.IO.Path.IsPathRooted(target)) current = System.IO.Path.GetPathRoot(target)!;
        }
        return current;
    }

    private static string Relative(string root, string full) => System.IO.Path.GetRelativePath(root, full).Replace('\\', '/');
}
