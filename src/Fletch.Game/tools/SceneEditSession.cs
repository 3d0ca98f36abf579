using System.Text.Json;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>What an authoring session should do: the file, the fields to set, the frames to run and where to write.</summary>
public sealed class SceneEditRequest
{
    /// <summary>A scene, level or template file: a path on disk, or relative to the content folder.</summary>
    public required string File { get; init; }

    /// <summary>The content folder that template and asset paths are relative to; found from the file when null.</summary>
    public string? ContentRoot { get; init; }

    public IReadOnlyList<FieldEdit> Sets { get; init; } = [];

    /// <summary>
    /// Frames run after the fields are set. Request flags act on the next frame; the pattern
    /// generator's tint takes one frame more; three leave a margin.
    /// </summary>
    public int Frames { get; init; } = DefaultFrames;

    /// <summary>Write the edited file here instead of in place.</summary>
    public string? OutPath { get; init; }

    /// <summary>
    /// The persistent data folder the session's components see, with the preferences file the
    /// desktop keeps there (<see cref="PreferencesFile"/>): the save helper's request flags write
    /// and delete the save file there, and saves wait for its "Tutorial" preference. Null: a
    /// temporary folder and preferences in memory, so that an authoring run never touches a
    /// player's data unless asked to.
    /// </summary>
    public string? DataFolder { get; init; }

    public const int DefaultFrames = 3;

    /// <summary>The desktop's preferences file in a data folder.</summary>
    public const string PreferencesFile = "preferences.json";
}

/// <summary>What a session did: the files it wrote and notes for the author.</summary>
public sealed record SceneEditResult(IReadOnlyList<string> Written, IReadOnlyList<string> Notes);

/// <summary>A fault of the request (unknown object, component or field; a value that does not fit).</summary>
public sealed class SceneEditException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Opens a scene or level file the way an authoring environment does: in a world that is not
/// playing, where only the components marked to run at authoring time get their calls. It sets
/// fields (typically request flags such as <c>_Rename</c> or <c>_Set</c>), runs frames so that
/// the components take the requests, and saves.
/// </summary>
/// <remarks>
/// Waking a scene lets its authoring components touch their own working fields (the level
/// manager computes its level indices, for instance). So that a save differs from the file only
/// where the request made a difference, the session settles the scene for one frame before it
/// sets anything, and when the frames are done puts back the authored value of everything that
/// has not changed since settling. Objects that an edited object sits in are switched on while
/// the session runs (components of inactive objects get no calls), and so are the roots of a
/// level file, which are authored inactive; their flags are saved as authored. The random
/// generator is seeded, so one request on one file always gives the same text.
/// </remarks>
public static class SceneEditSession
{
    public static SceneEditResult Run(SceneEditRequest request)
    {
        var (contentRoot, relative) = ContentLocation.Resolve(request.File, request.ContentRoot);
        if (request.Frames < 0) throw new SceneEditException("frames must be 0 or more");
        if (World.Current is not null) throw new SceneEditException("a world is already running on this thread");
        var previousData = Application.DataPath;
        Application.DataPath = contentRoot;
        try
        {
            using var host = new HeadlessHost(GameModule.Headless(new HeadlessOptions
            {
                IsPlaying = false,
                Platform = RuntimePlatform.Editor,
                DataFolder = request.DataFolder is null ? null : Path.GetFullPath(request.DataFolder),
                Preferences = request.DataFolder is null ? null : new FilePreferenceStore(Path.Combine(Path.GetFullPath(request.DataFolder), SceneEditRequest.PreferencesFile)),
            }));
            SceneDocument? doc = null;
            EditSnapshot? authored = null;
            try
            {
                host.Load("edit:" + relative, scene =>
                {
                    doc = SceneFiles.Load(relative, scene, contentRoot);
                    authored = EditSnapshot.Take(scene.Roots);
                });
            }
            catch (SceneLoadException e)
            {
                throw new SceneEditException(e.Message, e);
            }
            var targets = request.Sets.Select(s => (Edit: s, Component: Resolve(doc!, s))).ToList();

            if (relative.EndsWith(SceneFiles.LevelSuffix, StringComparison.Ordinal))
                foreach (var root in doc!.Roots.ToArray()) root.SetActive(true);
            foreach (var (_, c) in targets) ActivateChain(c.GameObject);

            host.Step(1);
            var settled = EditSnapshot.Take(host.Scene.Roots);

            var keep = new HashSet<(Component, string)>();
            foreach (var (edit, c) in targets)
            {
                if (!EngineObject.Exists(c)) throw new SceneEditException($"{edit}: the component was destroyed while the scene settled");
                try
                {
                    doc!.SetField(c, edit.Field, JsonValue(c, edit));
                }
                catch (FormatException e)
                {
                    throw new SceneEditException($"{edit}: {e.Message}", e);
                }
                keep.Add((c, edit.Field));
            }
            host.Step(request.Frames);

            var notes = new List<string>();
            foreach (var (edit, c) in targets) notes.Add(Describe(edit, c, request.Frames));
            authored!.RestoreUnchanged(settled, keep);

            var written = Write(doc!, contentRoot, request.OutPath);
            foreach (var line in host.LogSink.Lines.Where(l => l.Level >= LogLevel.Warning)) notes.Add($"log: {line.Message}");
            return new SceneEditResult(written, notes);
        }
        finally
        {
            Application.DataPath = previousData;
        }
    }

    private static IReadOnlyList<string> Write(SceneDocument doc, string contentRoot, string? outPath)
    {
        try
        {
            if (outPath is null) return doc.Save();
            var texts = doc.RenderAll();
            var others = texts.Where(kv => kv.Key != doc.FullPath && (!File.Exists(kv.Key) || File.ReadAllText(kv.Key) != kv.Value))
                .Select(kv => Path.GetRelativePath(contentRoot, kv.Key).Replace('\\', '/')).ToList();
            if (others.Count > 0)
                throw new SceneEditException($"the edit changes other files too ({string.Join(", ", others)}); --out writes one file, so edit in place instead");
            var full = Path.GetFullPath(outPath);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            AtomicFile.WriteAllText(full, texts[doc.FullPath]);
            return [outPath];
        }
        catch (SceneSaveException e)
        {
            throw new SceneEditException($"cannot save {doc.Path}: {e.Message}", e);
        }
    }

    private static string Describe(FieldEdit edit, Component c, int frames)
    {
        if (!EngineObject.Exists(c)) return $"{edit}: the component was destroyed by the request";
        var f = FieldModel.Find(c.GetType(), edit.Field);
        if (f?.FieldType != typeof(bool) || edit.Value.Trim() != "true") return $"{edit}: set";
        return Equals(f.GetValue(c), false)
            ? $"{edit}: request taken"
            : $"{edit}: still raised after {frames} frame(s); {c.GetType().Name} did not take it here (saved raised)";
    }

    private static void ActivateChain(GameObject go)
    {
        var chain = new List<GameObject>();
        for (var t = go.Transform; t is not null; t = t.Parent) chain.Add(t.GameObject);
        chain.Reverse();
        foreach (var o in chain)
            if (!o.ActiveSelf) o.SetActive(true);
    }

    // A bare word (not JSON) is text for a text or enum field: --set "Level:LevelDetailScript._Name=Forest".
    private static string JsonValue(Component c, FieldEdit edit)
    {
        var field = FieldModel.Find(c.GetType(), edit.Field)
            ?? throw new SceneEditException($"{edit}: {ComponentTypes.NameOf(c.GetType())} has no field '{edit.Field}'");
        try
        {
            using var _ = JsonDocument.Parse(edit.Value);
            return edit.Value;
        }
        catch (JsonException) when (field.FieldType == typeof(string) || field.FieldType.IsEnum)
        {
            return JsonSerializer.Serialize(edit.Value);
        }
        catch (JsonException e)
        {
            throw new SceneEditException($"{edit}: '{edit.Value}' is not a value for a {field.FieldType.Name} field (write it as JSON: {e.Message})", e);
        }
    }

    private static Component Resolve(SceneDocument doc, FieldEdit edit)
    {
        var go = ObjectPaths.Find(doc, edit.ObjectPath, out var problem)
            ?? throw new SceneEditException($"{edit}: {problem}");
        Type? type;
        try
        {
            type = ComponentTypes.Find(edit.Component);
        }
        catch (InvalidOperationException e)
        {
            throw new SceneEditException($"{edit}: {e.Message}", e);
        }
        if (type is null) throw new SceneEditException($"{edit}: no component type is called '{edit.Component}'");
        var matches = go.Components.Where(c => EngineObject.Exists(c) && c.GetType() == type).ToList();
        if (edit.ComponentIndex >= matches.Count)
            throw new SceneEditException(matches.Count == 0
                ? $"{edit}: '{go.Name}' has no {edit.Component}"
                : $"{edit}: '{go.Name}' has {matches.Count} {edit.Component} component(s)");
        return matches[edit.ComponentIndex];
    }
}
