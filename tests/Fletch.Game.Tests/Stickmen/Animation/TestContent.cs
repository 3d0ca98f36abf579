using Fletch.Engine;

namespace Fletch.Game.Tests.Stickmen.Animation;

/// <summary>The repository's <c>content/</c> folder, found from the test's output folder.</summary>
internal static class TestContent
{
    public static string Root { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Fletch.slnx")))
                return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("No Fletch.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>Points asset loading at the repository's content for the duration of a test.</summary>
    public static IDisposable Use()
    {
        var previous = Application.DataPath;
        Application.DataPath = Root;
        Assets.ClearCache();
        return new Restore(() => { Application.DataPath = previous; Assets.ClearCache(); });
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
