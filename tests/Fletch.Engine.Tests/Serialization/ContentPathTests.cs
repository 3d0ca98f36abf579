/*
 * Builds a throwaway folder with two siblings, "content" (a copy of the fixtures plus links) and
 * "outside" (well-formed files a scene must not reach), then loads scenes whose paths try to cross
 * from one to the other. The constructor and Dispose run around each theory row, because xUnit
 * creates a new instance for each. Load points the engine's static data path at the copy for one
 * call and restores it, so rows do not affect each other.
 */
namespace Fletch.Engine.Tests.Serialization;

/// <summary>
/// Paths a content file gives (includes, templates, templates held by fields, assets) stay inside
/// the content folder: absolute paths, ".." that climbs out and symbolic links that lead out are
/// refused with a message naming the file and the field, while the file they point at exists and
/// would load.
/// </summary>
public sealed class ContentPathTests : IDisposable
{
    private const string Scene = "scenes/Paths.scene.json";
    /// <summary>
    /// A fresh GUID per instance keeps test runs that overlap from sharing a folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fletch-paths-" + Guid.NewGuid().ToString("N"));
    private readonly string _content;
    private readonly string _outside;

    public ContentPathTests()
    {
        // The fixture scenes use this assembly's components; no host names it for these loads.
        ComponentTypes.Register(typeof(ContentPathTests).Assembly);
        _content = Path.Combine(_dir, "content");
        _outside = Path.Combine(_dir, "outside");
        Directory.CreateDirectory(_outside);
        foreach (var file in Directory.EnumerateFiles(TempContent.FixtureRoot, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_content, Path.GetRelativePath(TempContent.FixtureRoot, file));
            // File.Copy does not create missing folders, so the target's folder has to exist
            // first.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // These three files are valid content. If the path check let one through, the load would
        // succeed and the missing exception would fail the test, so a refusal cannot be mistaken
        // for a parse error.
        File.WriteAllText(Path.Combine(_outside, "Far.level.json"), """{"objects": [{"id": "far", "name": "Far"}]}""");
        File.WriteAllText(Path.Combine(_outside, "Far.prefab.json"), """{"objects": [{"id": "far", "name": "Far"}]}""");
        File.WriteAllText(Path.Combine(_outside, "far.json"), """{"Color": "#FF0000"}""");
        // One link is a folder in the middle of a path and the next is the file itself, since a
        // check of only the last segment would miss the first kind.
        Directory.CreateSymbolicLink(Path.Combine(_content, "levels", "away"), _outside);
        File.CreateSymbolicLink(Path.Combine(_content, "prefabs", "Far.prefab.json"), Path.Combine(_outside, "Far.prefab.json"));
        Directory.CreateDirectory(Path.Combine(_content, "materials"));
        File.WriteAllText(Path.Combine(_content, "materials", "near.json"), """{"Color": "#00FF00"}""");
        // A link that stays inside the folder is fine.
        Directory.CreateSymbolicLink(Path.Combine(_content, "inner"), Path.Combine(_content, "levels"));
    }

    private static string One(string entry) => $$"""{"objects": [{"id": "a", "name": "A"}, {{entry}}]}""";

    /// <summary>
    /// The three closing braces end the MeshRenderer, the components and the object; One then
    /// closes the list and the document.
    /// </summary>
    private static string Material(string path) => One("""{"id": "b", "name": "B", "components": {"MeshRenderer": {"SharedMaterial": """ + '"' + path + '"' + "}}}");

    /// <summary>
    /// Relative paths count from the content root, not from the folder of the scene that gives
    /// them: "../outside/Far.level.json" is the sibling folder's file, and
    /// "prefabs/../../outside/Far.prefab.json" goes down one level and up two to reach the same
    /// place. For links the message names the link, 'levels/away', rather than the full path behind
    /// it.
    /// </summary>
    public static TheoryData<string, string, string[]> Refused => new()
    {
        { "absolute include", One("""{"id": "lv", "parent": "a", "include": "/etc/hostname"}"""), ["object 'lv'", "field 'include'", "'/etc/hostname' is an absolute path"] },
        { "include climbing out", One("""{"id": "lv", "parent": "a", "include": "../outside/Far.level.json"}"""), ["object 'lv'", "field 'include'", "'../outside/Far.level.json' leaves the content folder"] },
        { "include through a link out", One("""{"id": "lv", "parent": "a", "include": "levels/away/Far.level.json"}"""), ["object 'lv'", "field 'include'", "symbolic link 'levels/away'"] },
        { "template climbing out", One("""{"id": "e", "template": "prefabs/../../outside/Far.prefab.json"}"""), ["object 'e'", "field 'template'", "leaves the content folder"] },
        { "template linked out", One("""{"id": "e", "template": "prefabs/Far.prefab.json"}"""), ["object 'e'", "field 'template'", "symbolic link 'prefabs/Far.prefab.json'"] },
        { "template held by a field, absolute", One("""{"id": "b", "name": "B", "components": {"FxSpawner": {"_CoinPrefab": {"template": "/tmp/x.prefab.json"}}}}"""), ["object 'b'", "field 'FxSpawner._CoinPrefab'", "absolute path"] },
        { "material climbing out", Material("../outside/far.json"), ["object 'b'", "field 'MeshRenderer.SharedMaterial'", "leaves the content folder"] },
        { "material through a link out", Material("levels/away/far.json"), ["object 'b'", "field 'MeshRenderer.SharedMaterial'", "symbolic link 'levels/away'"] },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_path_out_of_the_content_folder_is_refused_naming_the_file_and_field(string name, string text, string[] expected)
    {
        File.WriteAllText(Path.Combine(_content, Scene), text);
        var e = Assert.Throws<SceneLoadException>(() => Load());
        Assert.StartsWith(Scene + ": ", e.Message);
        foreach (var part in expected) Assert.True(e.Message.Contains(part, StringComparison.Ordinal), $"{name}: expected '{part}' in: {e.Message}");
    }

    /// <summary>
    /// The counterpart to the refusals: ".." and links are judged by where they lead. The first
    /// path steps out of levels and back in, the second goes through the link "inner" to levels,
    /// and both end at the same file in the folder.
    /// </summary>
    [Theory]
    [InlineData("levels/../levels/Level_1.level.json")]
    [InlineData("inner/Level_1.level.json")]
    public void Paths_that_stay_inside_load(string include)
    {
        File.WriteAllText(Path.Combine(_content, Scene), One($$"""{"id": "lv", "parent": "a", "include": "{{include}}"}"""));
        Assert.NotEmpty(Load().Roots);
    }

    /// <summary>
    /// Assets load through static state, so passing the content root to SceneFiles is not enough
    /// for the material rows. The cache is cleared before the load so that nothing cached earlier
    /// answers for a path, and again afterwards so that nothing from this temporary folder stays.
    /// The finally block matters because the refused rows leave by exception.
    /// </summary>
    private SceneDocument Load()
    {
        var previous = Application.DataPath;
        Application.DataPath = _content;
        Assets.ClearCache();
        try
        {
            return SceneFiles.Load(Scene, null, _content);
        }
        finally
        {
            Application.DataPath = previous;
            Assets.ClearCache();
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
