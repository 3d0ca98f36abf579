namespace Fletch.Engine;

/// <summary>A fault of one scene, level or template file.</summary>
public sealed record SceneProblem(string File, string Message)
{
    public override string ToString() => Message.StartsWith(File, StringComparison.Ordinal) ? Message : $"{File}: {Message}";
}

/// <summary>Checks every scene, level and template file of a content folder.</summary>
public static class SceneValidator
{
    /// <summary>Every <c>*.scene.json</c>, <c>*.level.json</c> and <c>*.prefab.json</c> under the folder, sorted, relative with '/'.</summary>
    public static IReadOnlyList<string> Files(string contentRoot)
    {
        if (!Directory.Exists(contentRoot)) return [];
        return Directory.EnumerateFiles(contentRoot, "*.json", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(SceneFiles.SceneSuffix, StringComparison.Ordinal) || f.EndsWith(SceneFiles.LevelSuffix, StringComparison.Ordinal) || f.EndsWith(SceneFiles.TemplateSuffix, StringComparison.Ordinal))
            .Select(f => System.IO.Path.GetRelativePath(contentRoot, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>
    /// Loads each file on its own (detached, nothing runs) and reports the files that do not load,
    /// and, with <paramref name="requireCanonical"/>, those whose text is not what saving them would
    /// write (so a diff of a later save shows only real changes). Assets are looked up under the
    /// same content folder.
    /// </summary>
    public static IReadOnlyList<SceneProblem> ValidateAll(string contentRoot, bool requireCanonical = true)
    {
        var problems = new List<SceneProblem>();
        var previous = Application.DataPath;
        Application.DataPath = System.IO.Path.GetFullPath(contentRoot);
        try
        {
            foreach (var file in Files(contentRoot))
            {
                var problem = Validate(file, contentRoot, requireCanonical);
                if (problem is not null) problems.Add(problem);
            }
        }
        finally
        {
            Application.DataPath = previous;
        }
        return problems;
    }

    private static SceneProblem? Validate(string file, string contentRoot, bool requireCanonical)
    {
        try
        {
            var doc = file.EndsWith(SceneFiles.TemplateSuffix, StringComparison.Ordinal)
                ? TemplateDocument(file, contentRoot)
                : SceneFiles.Load(file, null, contentRoot);
            if (!requireCanonical) return null;
            var text = File.ReadAllText(doc.FullPath);
            var canonical = doc.RenderText();
            if (text == canonical) return null;
            return new SceneProblem(file, $"{file}: not in canonical form, first difference at line {FirstDifferentLine(text, canonical)} (load and save it once to fix)");
        }
        catch (SceneLoadException e)
        {
            return new SceneProblem(file, e.Message);
        }
        catch (SceneSaveException e)
        {
            return new SceneProblem(file, e.Message);
        }
    }

    // A template loads like any file (one root object is checked as well).
    private static SceneDocument TemplateDocument(string file, string contentRoot)
    {
        SceneFiles.LoadTemplate(file, contentRoot);
        return SceneFiles.Load(file, null, contentRoot);
    }

    internal static int FirstDifferentLine(string a, string b)
    {
        var la = a.Split('\n');
        var lb = b.Split('\n');
        for (int i = 0; i < Math.Min(la.Length, lb.Length); i++)
            if (la[i] != lb[i]) return i + 1;
        return Math.Min(la.Length, lb.Length) + 1;
    }
}
