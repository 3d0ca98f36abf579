using System.Collections;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>The problems found in one file of the content folder.</summary>
public sealed record FileReport(string File, IReadOnlyList<string> Problems);

/// <summary>The result of checking a content folder: a report per file, and notes on checks that could not run.</summary>
public sealed record ContentReport(IReadOnlyList<FileReport> Files, IReadOnlyList<string> Notes)
{
    public bool HasProblems => Files.Any(f => f.Problems.Count > 0);
}

/// <summary>
/// Checks the scene, level and template files of a content folder: first what the scene files
/// themselves refuse (broken references, unknown components or fields, text not in canonical
/// form), then the game's expectations of a loaded file: every level root carries a
/// <c>LevelDetailScript</c>, the level manager lists as many roots as its object has children,
/// every level's finish line carries the "FinishLine" tag (itself or an object below it, as the
/// arrow's trigger), and every stickman has the model and overhead-widget children its controller
/// reads. The game types are looked up by name, so a check whose type is missing is skipped and
/// the report says so. Each object is checked in the file that writes it, not in the files that
/// include or place it.
/// </summary>
public static class ContentValidator
{
    /// <summary>The scene the game starts from; a folder without it cannot be played.</summary>
    public static readonly string MainScene = SceneFiles.ScenePath(GameSession.MainScene);

    public static ContentReport Validate(string contentRoot, string? onlyFile = null)
    {
        contentRoot = Path.GetFullPath(contentRoot);
        var checkedFiles = SceneValidator.CheckedFiles(contentRoot);
        var all = SceneValidator.ValidateAll(contentRoot).GroupBy(p => p.File).ToDictionary(g => g.Key, g => g.Select(p => WithoutFile(p)).ToList());
        // Files reported that are not checked files themselves: links out, unreadable folders.
        var files = checkedFiles.Concat(all.Keys.Where(k => !checkedFiles.Contains(k))).Where(f => onlyFile is null || f == onlyFile).Order(StringComparer.Ordinal).ToList();
        var checks = new GameChecks();
        var reports = new List<FileReport>();
        if (onlyFile is null && !File.Exists(Path.Combine(contentRoot, MainScene)))
            reports.Add(new FileReport(MainScene, [Directory.Exists(Path.Combine(contentRoot, MainScene))
                ? "is a folder, not the scene the game starts from"
                : "missing: the game starts from this scene"]));
        if (onlyFile is not null && files.Count == 0)
            reports.Add(new FileReport(onlyFile, ["not a scene, level, template, material, clip or controller file: there is nothing to check in it"]));
        var previous = Application.DataPath;
        Application.DataPath = contentRoot;
        try
        {
            foreach (var file in files)
            {
                var problems = all.GetValueOrDefault(file) ?? new List<string>();
                SceneDocument? doc = null;
                if (SceneValidator.IsSceneFile(file))
                {
                    try
                    {
                        doc = SceneFiles.Load(file, null, contentRoot);
                    }
                    catch (SceneLoadException)
                    {
                        // Already reported by the serializer's pass.
                    }
                }
                if (doc is not null) checks.Check(file, doc, problems);
                reports.Add(new FileReport(file, problems));
            }
        }
        finally
        {
            Application.DataPath = previous;
            Assets.ClearCache();
        }
        return new ContentReport(reports, checks.Notes());
    }

    private static string WithoutFile(SceneProblem p) =>
        p.Message.StartsWith(p.File + ": ", StringComparison.Ordinal) ? p.Message[(p.File.Length + 2)..] : p.Message;

    private sealed class GameChecks
    {
        private readonly Type? _level = Find("LevelDetailScript");
        private readonly Type? _levelManager = Find("LevelManager");
        private readonly Type? _stickman = Find("StickmanController");

        public IReadOnlyList<string> Notes()
        {
            var notes = new List<string>();
            if (_level is null) notes.Add("LevelDetailScript is not a known component: level roots and finish lines were not checked");
            if (_levelManager is null) notes.Add("LevelManager is not a known component: level roots of scenes were not checked");
            if (_stickman is null) notes.Add("StickmanController is not a known component: stickmen were not checked");
            return notes;
        }

        public void Check(string file, SceneDocument doc, List<string> problems)
        {
            var own = new List<GameObject>();
            foreach (var root in doc.Roots) Collect(root, own);
            bool isLevel = file.EndsWith(SceneFiles.LevelSuffix, StringComparison.Ordinal);

            var levelRoots = new List<GameObject>();
            if (isLevel) levelRoots.AddRange(doc.Roots.Where(EngineObject.Exists));
            if (_levelManager is not null)
            {
                foreach (var go in own)
                {
                    if (go.GetComponent(_levelManager) is not { } manager) continue;
                    foreach (var child in go.Transform.Children)
                    {
                        // A level included on demand is checked as its own file; here only that it is one.
                        if (child.GetComponent<DeferredInclude>() is { } deferred)
                        {
                            if (!deferred.Path.EndsWith(SceneFiles.LevelSuffix, StringComparison.Ordinal))
                                problems.Add($"{Where(child.GameObject)}: level root included from '{deferred.Path}', which is not a level file ({SceneFiles.LevelSuffix})");
                        }
                        else if (IsOwn(child.GameObject)) levelRoots.Add(child.GameObject);
                    }
                    if (Field(manager, "_Levels") is IList levels && levels.Count != go.Transform.ChildCount)
                        problems.Add($"{Where(go)}: LevelManager lists {levels.Count} level root(s) in _Levels but its object has {go.Transform.ChildCount} children");
                }
            }
            if (_level is not null)
            {
                foreach (var root in levelRoots)
                    if (root.GetComponent(_level) is null) problems.Add($"{Where(root)}: level root without LevelDetailScript");
                foreach (var go in own)
                {
                    if (go.GetComponent(_level) is not { } info) continue;
                    if (Field(info, "_FinishLine") is not Transform finish || !finish)
                        problems.Add($"{Where(go)}: LevelDetailScript has no _FinishLine");
                    else if (!Tagged(finish, "FinishLine"))
                        problems.Add($"{Where(go)}: finish line '{finish.GameObject.Name}' has no object tagged \"FinishLine\" (the arrow's trigger)");
                }
            }
            if (_stickman is not null)
                foreach (var go in own)
                    if (go.GetComponent(_stickman) is { } stick) CheckStickman(go, stick, problems);
        }

        private static void CheckStickman(GameObject go, Component stick, List<string> problems)
        {
            int model = Field(stick, "_ModelIndex") is int m ? m : 0;
            int canvas = Field(stick, "_CanvasIndex") is int c ? c : 2;
            var t = go.Transform;
            if (model < 0 || model >= t.ChildCount)
                problems.Add($"{Where(go)}: stickman has {t.ChildCount} children, no model child at _ModelIndex {model}");
            if (canvas < 0 || canvas >= t.ChildCount)
            {
                problems.Add($"{Where(go)}: stickman has {t.ChildCount} children, no overhead widget at _CanvasIndex {canvas}");
                return;
            }
            var widget = t.GetChild(canvas).GameObject;
            if (widget.Name is not ("Canvas" or "Canvas(Clone)"))
                problems.Add($"{Where(go)}: the child at _CanvasIndex {canvas} is '{widget.Name}', not the overhead widget \"Canvas\"");
            else if (widget.GetComponentInChildren<Text>(includeInactive: true) is null)
                problems.Add($"{Where(go)}: the overhead widget has no Text for the height label");
        }

        private static bool Tagged(Transform t, string tag)
        {
            if (t.GameObject.CompareTag(tag)) return true;
            foreach (var child in t.Children)
                if (Tagged(child, tag)) return true;
            return false;
        }

        // Objects the file writes itself: included files and template insides are checked in their own files.
        private static void Collect(GameObject go, List<GameObject> into)
        {
            if (!EngineObject.Exists(go)) return;
            if (IsOwn(go)) into.Add(go);
            foreach (var child in go.Transform.Children) Collect(child.GameObject, into);
        }

        private static bool IsOwn(GameObject go) => go.SceneId is { } id && !id.Contains('/');

        private static string Where(GameObject go)
        {
            var names = new List<string>();
            for (var t = go.Transform; t is not null; t = t.Parent) names.Add(t.GameObject.Name);
            names.Reverse();
            return $"object '{go.SceneId}' ({string.Join('/', names)})";
        }

        private static object? Field(Component c, string name) => FieldModel.Find(c.GetType(), name)?.GetValue(c);

        private static Type? Find(string name)
        {
            try
            {
                return ComponentTypes.Find(name);
            }
            catch (InvalidOperationException)
            {
                return null;
            }
        }
    }
}
