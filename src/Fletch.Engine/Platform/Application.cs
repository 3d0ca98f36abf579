namespace Fletch.Engine;

/// <summary>The platforms the game tells apart. The authoring environment and desktop players
/// keep authoring overrides; the phones do not.</summary>
public enum RuntimePlatform { Editor, LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer }

public static class Application
{
    /// <summary>False while a scene is being authored; set by the world.</summary>
    public static bool IsPlaying { get; internal set; } = true;

    public static RuntimePlatform Platform { get; set; } = RuntimePlatform.Editor;

    /// <summary>Where saves and preferences go (the user's data folder on the desktop).</summary>
    public static string PersistentDataPath { get; set; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "fletch-data");

    /// <summary>The game's own data: the <c>content/</c> folder.</summary>
    public static string DataPath { get; set; } = ContentPaths.FindContentRoot() ?? "content";

    /// <summary>Frames per second the host aims for; -1 means the platform default (60).</summary>
    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>Set when the game asks to quit; the desktop host closes its window.</summary>
    public static bool QuitRequested { get; private set; }

    public static void OpenURL(string url) => Services.Urls.Open(url);

    public static void Quit() => QuitRequested = true;

    internal static void ResetForHost()
    {
        QuitRequested = false;
        TargetFrameRate = -1;
    }
}

public static class ContentPaths
{
    public const string ContentVariable = "FLETCH_CONTENT";

    /// <summary>
    /// Finds the <c>content/</c> folder: the one <see cref="ContentVariable"/> names (as it is,
    /// even when missing: <see cref="ContentVariableProblem"/> says so), else the one beside the
    /// program (an unpacked release, wherever it was started from), else the repository's, searched
    /// upwards from the working directory and then from the program's folder.
    /// </summary>
    public static string? FindContentRoot()
    {
        var env = Environment.GetEnvironmentVariable(ContentVariable);
        if (!string.IsNullOrEmpty(env)) return System.IO.Path.GetFullPath(env);
        var beside = System.IO.Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(System.IO.Path.Combine(beside, "scenes"))) return System.IO.Path.GetFullPath(beside);
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = System.IO.Path.Combine(dir.FullName, "content");
                if (Directory.Exists(System.IO.Path.Combine(candidate, "scenes"))) return candidate;
            }
        }
        return null;
    }

    /// <summary>Why the content folder the environment names cannot be used, or null.</summary>
    public static string? ContentVariableProblem()
    {
        var env = Environment.GetEnvironmentVariable(ContentVariable);
        if (string.IsNullOrEmpty(env) || Directory.Exists(env)) return null;
        return $"{ContentVariable} names '{env}', which is not a folder";
    }
}
