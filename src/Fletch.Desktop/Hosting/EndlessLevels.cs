using System.Diagnostics;
using System.Globalization;
using Fletch.Engine;
using Fletch.Game;

namespace Fletch.Desktop.Hosting;

/// <summary>
/// The main scene during endless play, with the generated level for the endless level number.
/// The level-complete panel's next control stores the authored level number + 1 and reloads;
/// here that step moves the endless number on instead and puts the authored number back. Each
/// level is generated (and proven) once by a child `fletch generate`, so the proof's headless
/// runs never touch this process, and kept under the data folder's "endless/" for a retry.
/// </summary>
public sealed class EndlessLevels : ISceneSource
{
    private const string BaseKey = "EndlessBase";

    public bool Has(string name) => EndlessMode.Active && name == GeneratedLevelSource.MainScene;

    public void Build(string name, Scene scene)
    {
        int stored = PlayerPrefs.GetInt(DataStrings._Level, 1);
        int baseLevel = PlayerPrefs.GetInt(BaseKey, stored);
        int n = Math.Max(1, PlayerPrefs.GetInt(EndlessMode.LevelKey, 1));
        if (stored > baseLevel) n += stored - baseLevel;
        PlayerPrefs.SetInt(EndlessMode.LevelKey, n);
        PlayerPrefs.SetInt(DataStrings._Level, baseLevel);
        PlayerPrefs.SetInt(BaseKey, baseLevel);
        var text = File.ReadAllText(LevelFile(n));
        Log.Info($"endless level {n.ToString(CultureInfo.InvariantCulture)} (difficulty {EndlessMode.Difficulty(n).ToString(CultureInfo.InvariantCulture)})");
        new GeneratedLevelSource(() => text).Build(name, scene);
    }

    private static string LevelFile(int n)
    {
        var path = Path.Combine(Application.PersistentDataPath, "endless", $"level-{n.ToString(CultureInfo.InvariantCulture)}{SceneFiles.LevelSuffix}");
        if (File.Exists(path)) return path;
        var start = new ProcessStartInfo { FileName = Environment.ProcessPath!, RedirectStandardOutput = true, RedirectStandardError = true };
        // Run through the dotnet host when this program was started that way.
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet") start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "fletch.dll"));
        foreach (var a in new[] { "generate", "--seed", n.ToString(CultureInfo.InvariantCulture),
                     "--difficulty", EndlessMode.Difficulty(n).ToString(CultureInfo.InvariantCulture), "--out", path })
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string err = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0 || !File.Exists(path))
            throw new SceneLoadException($"endless level {n.ToString(CultureInfo.InvariantCulture)} could not be generated: {err.Trim()}");
        return path;
    }
}
