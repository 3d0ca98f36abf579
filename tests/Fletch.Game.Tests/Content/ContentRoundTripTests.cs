using Fletch.Engine;

namespace Fletch.Game.Tests.Content;

/// <summary>
/// Every scene, level and template file of the repository's content folder loads and saves back to
/// the same bytes. It runs with the game's tests because the content holds game components, whose
/// types the engine's own tests cannot see.
/// </summary>
public class ContentRoundTripTests
{
    private const string NoFiles = "(no scene files under content/ yet)";

    private static string? Root => FindRepositoryContent();

    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        var root = Root;
        var files = root is null ? [] : SceneValidator.Files(root);
        foreach (var f in files) data.Add(f);
        // xunit refuses a theory without cases; this one stands for "nothing to check yet".
        if (files.Count == 0) data.Add(NoFiles);
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Content_file_round_trips_to_the_same_bytes(string file)
    {
        if (file == NoFiles) return;
        var root = Root!;
        var previous = Application.DataPath;
        Application.DataPath = root;
        using var host = new HeadlessHost(GameModule.Headless());
        try
        {
            if (file.EndsWith(SceneFiles.TemplateSuffix, StringComparison.Ordinal)) SceneFiles.LoadTemplate(file, root);
            var doc = SceneFiles.Load(file, null, root);
            var bytes = File.ReadAllText(Path.Combine(root, file));
            Assert.Equal(bytes, doc.RenderText());
        }
        finally
        {
            Application.DataPath = previous;
        }
    }

    // The repository's content/ folder, found upward from the test's folder (not the test fixtures).
    private static string? FindRepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Fletch.slnx"))) return candidate;
        }
        return null;
    }
}
