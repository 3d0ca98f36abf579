using Fletch.Engine;

namespace Fletch.Bench;

/// <summary>The repository's folders, found from the working directory or the program's folder.</summary>
public static class BenchPaths
{
    public static string RepositoryRoot { get; } = Find();

    public static string Content => Path.Combine(RepositoryRoot, "content");

    public static string BenchFolder => Path.Combine(RepositoryRoot, "bench");

    public static string DefaultResults => Path.Combine(BenchFolder, "results.json");

    private static string Find()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Fletch.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Fletch.slnx above the working directory or " + AppContext.BaseDirectory);
    }

    /// <summary>The program of that name on the PATH, or null.</summary>
    public static string? Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);

    /// <summary>Points asset and scene loading at the repository's content folder.</summary>
    public static void UseRepositoryContent()
    {
        if (Application.DataPath == Content) return;
        Application.DataPath = Content;
        Assets.ClearCache();
    }
}
