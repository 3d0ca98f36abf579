/*
 * Gives each test a content folder of its own to read, write and break. The constructor copies the
 * fixture tree into a new directory, Read and Write take paths relative to Root, and Dispose
 * deletes the directory.
 */
namespace Fletch.Engine.Tests.Serialization;

/// <summary>A copy of the fixture content folder in a temporary directory, so that saves and broken files never touch the repository.</summary>
public sealed class TempContent : IDisposable
{
    /// <summary>
    /// The fixtures are read from beside the test assembly, so the build has to copy them there.
    /// </summary>
    public static string FixtureRoot => Path.Combine(AppContext.BaseDirectory, "Serialization", "Fixtures");

    public TempContent(bool withFixtures = true)
    {
        // A new Guid per instance keeps tests that run at the same time apart.
        Root = Path.Combine(Path.GetTempPath(), "fletch-scenes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        if (!withFixtures) return;
        foreach (var file in Directory.EnumerateFiles(FixtureRoot, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Root, Path.GetRelativePath(FixtureRoot, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public string Root { get; }

    public string Read(string relative) => File.ReadAllText(Path.Combine(Root, relative));

    public void Write(string relative, string text)
    {
        var full = Path.Combine(Root, relative);
        // Lets a test write into a subfolder that does not exist yet.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose()
    {
        // An IOException, such as from a file still open, must not fail a test that has passed.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
