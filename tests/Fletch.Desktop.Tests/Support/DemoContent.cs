namespace Fletch.Desktop.Tests.Support;

/// <summary>
/// The demo fixture: a content folder of its own (Fixtures/Demo, written by
/// Fixtures/build_demo.py) whose "demo" scene shows what the renderer draws — a runway of tiles
/// with floor labels, cubes, posed stickmen with shadows and labels, a trail, an aim line,
/// confetti — under a HUD with a progress bar and a sound button bound to the music switch.
/// </summary>
internal static class DemoContent
{
    public const string Scene = "demo";

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Fixtures", "Demo");

    /// <summary><paramref name="env"/> (the window's by default) with the executable pointed at the demo content.</summary>
    public static Dictionary<string, string?> Env(Dictionary<string, string?>? env = null)
    {
        env ??= FletchProcess.WindowEnv();
        env["FLETCH_CONTENT"] = Folder;
        return env;
    }
}
