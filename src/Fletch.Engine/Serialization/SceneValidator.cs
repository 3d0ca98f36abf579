namespace Fletch.Engine;

/// <summary>A fault of one scene, level or template file.</summary>
public sealed record SceneProblem(string File, string Message)
{
    public override string ToString() => Message.StartsWith(File, StringComparison.Ordinal) ? Message : $"{File}: {Message}";
}

/// <summary>Checks every scene, level and template file of a content folder, and the materials, clips and controllers they use.</summary>
public static class SceneValidator
{
    /// <summary>Every <c>*.scene.json</c>, <c>*.level.json</c> and <c>*.prefab.json</c> under the folder, sorted, relative with '/'.</summary>
    public static IReadOnlyList<string> Files(string contentRoot) => Files(ContentTree.Walk(contentRoot));

    private static List<string> Files(ContentTree tree) => tree.Files.Where(IsSceneFile).ToList();

    public static bool IsSceneFile(string file) =>
        file.EndsWith(SceneFiles.SceneSuffix, StringComparison.Ordinal) || file.EndsWith(SceneFiles.LevelSuffix, StringComparison.Ordinal) || file.EndsWith(SceneFiles.TemplateSuffix, StringComparison.Ordinal);

    /// <summary>
    /// The asset type a file of the content folder holds by its name: <c>*.clip.json</c> and
    /// <c>*.controller.json</c> anywhere, <c>*.material.json</c> and any <c>.json</c> in a
    /// "materials" folder; null for other files.
    /// </summary>
    public static Type? AssetTypeOf(string file)
    {
        if (file.EndsWith(".clip.json", StringComparison.Ordinal)) return typeof(AnimationClip);
        if (file.EndsWith(".controller.json", StringComparison.Ordinal)) return typeof(AnimatorController);
        if (file.EndsWith(".material.json", StringComparison.Ordinal)) return typeof(Material);
        if (file.EndsWith(".json", StringComparison.Ordinal) && (file.StartsWith("materials/", StringComparison.Ordinal) || file.Contains("/materials/", StringComparison.Ordinal))) return typeof(Material);
        return null;
    }

    /// <summary>Scene files and asset files under the folder, sorted.</summary>
    public static IReadOnlyList<string> CheckedFiles(string contentRoot) =>
        ContentTree.Walk(contentRoot).Files.Where(f => IsSceneFile(f) || AssetTypeOf(f) is not null).ToList();

    /// <summary>
    /// Loads each file on its own (detached, nothing runs) and reports the files that do not load,
    /// and, with <paramref name="requireCanonical"/>, those whose text is not what saving them would
    /// write (so a diff of a later save shows only real changes). Assets are looked up under the
    /// same content folder, and each material, clip and controller file is read as well. Links
    /// leading out of the folder and folders that cannot be read are reported too.
    /// </summary>
    public static IReadOnlyList<SceneProblem> ValidateAll(string contentRoot, bool requireCanonical = true)
    {
        var tree = ContentTree.Walk(contentRoot);
        var problems = new List<SceneProblem>(tree.Problems);
        var previous = Application.DataPath;
        Application.DataPath = System.IO.Path.GetFullPath(contentRoot);
        Assets.ClearCache();
        try
        {
            foreach (var file in tree.Files)
            {
                var problem = IsSceneFile(file) ? Validate(file, contentRoot, requireCanonical)
                    : AssetTypeOf(file) is { } type ? ValidateAsset(file, type)
                    : null;
                if (problem is not null) problems.Add(problem);
            }
        }
        finally
        {
            Application.DataPath = previous;
            Assets.ClearCache();
        }
        return problems;
    }

    private static SceneProblem? ValidateAsset(string file, Type type)
    {
        try
        {
            Assets.Load(type, file);
            return null;
        }
        catch (AssetLoadException e)
        {
            return new SceneProblem(file, $"{file}: {e.Message}");
        }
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
