namespace Fletch.Engine;

/// <summary>The platforms the game tells apart. The authoring environment and desktop players
/// keep authoring overrides; the phones do not.</summary>
public enum RuntimePlatform { Editor, LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer }

/// <summary>The application's values: the current world's (<see cref="ApplicationState"/>), which
/// starts with what the host set on its thread before building it.</summary>
public static class Application
{
    private static ApplicationState S => WorldState.Ambient.Application;

    /// <summary>False while a scene is being authored; set by the world.</summary>
    public static bool IsPlaying { get => S.IsPlaying; internal set => S.IsPlaying = value; }

    public static RuntimePlatform Platform { get => S.Platform; set => S.Platform = value; }

    /// <summary>Where saves and preferences go (the user's data folder on the desktop).</summary>
    public static string PersistentDataPath { get => S.PersistentDataPath; set => S.PersistentDataPath = value; }

    /// <summary>The game's own data: the <c>content/</c> folder.</summary>
    public static string DataPath { get => S.DataPath; set => S.DataPath = value; }

    /// <summary>Frames per second the host aims for; -1 means the platform default (60).</summary>
    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }

    /// <summary>Set when the game asks to quit; the desktop host closes its window.</summary>
    public static bool QuitRequested => S.QuitRequested;

    public static void OpenURL(string url) => Services.Urls.Open(url);

    public static void Quit() => S.QuitRequested = true;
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
