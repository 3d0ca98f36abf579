/*
 * Gives a test its own uniquely named folder on disk, writes the supplied files there and deletes
 * it all on Dispose.
 */
namespace Fletch.Game.Tests.Tools;

/// <summary>A temporary content folder filled with scene texts written by a test.</summary>
internal sealed class ContentFolder : IDisposable
{
    public ContentFolder(params (string Path, string Text)[] files)
    {
        // Content sits one level below the unique folder, so a test can put other folders beside
        // it and Dispose removes those too.
        Root = Path.Combine(Path.GetTempPath(), "fletch-edit-" + Guid.NewGuid().ToString("N"), "content");
        Directory.CreateDirectory(Root);
        foreach (var (path, text) in files) Write(path, text);
    }

    public string Root { get; }

    public string Full(string relative) => Path.Combine(Root, relative);

    public string Read(string relative) => File.ReadAllText(Full(relative));

    public void Write(string relative, string text)
    {
        var full = Full(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Uniform line endings keep exact text comparisons independent of the platform.
        File.WriteAllText(full, text.ReplaceLineEndings("\n"));
    }

    public void Dispose()
    {
        try { Directory.Delete(Path.GetDirectoryName(Root)!, recursive: true); } catch (IOException) { }
    }
}
