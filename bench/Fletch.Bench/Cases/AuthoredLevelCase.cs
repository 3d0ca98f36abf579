using Fletch.Bench.Harness;
using Fletch.Engine;
using Fletch.Game;

namespace Fletch.Bench.Cases;

/// <summary>
/// An authored level played through the game's Main scene with its recorded replay
/// (content/replays/level-N.replay), exactly as <c>fletch --replay</c> plays it headless: the
/// recording's seed, preferences and level number, its touches and frame times frame by frame,
/// until the recording ends.
/// </summary>
public sealed class AuthoredLevelCase(int level, string replayPath) : BenchCase
{
    private readonly TouchRecording _recording = TouchRecording.Load(replayPath);
    private GameSession? _session;

    public override string Id => $"level-{level}";

    public override CaseKind Kind => CaseKind.Level;

    public override string Description =>
        $"Main scene, level {level}, replay {Path.GetFileName(replayPath)} ({_recording.Frames.Count} frames)";

    public override HeadlessOptions HostOptions()
    {
        // A replay starts from the preferences of the recorded run, as `fletch --replay` does.
        IPreferenceStore prefs = new MemoryPreferenceStore();
        if (_recording.Preferences is { } json)
        {
            var path = Path.Combine(TempFolder, $"prefs-{Guid.NewGuid():N}.json");
            File.WriteAllText(path, json);
            prefs = new FilePreferenceStore(path);
        }
        return new HeadlessOptions
        {
            Seed = _recording.Seed ?? 1,
            Preferences = prefs,
            SceneSources = [new FileSceneSource(BenchPaths.Content)],
        };
    }

    private static readonly Lazy<string> Temp = new(() =>
    {
        var dir = Path.Combine(Path.GetTempPath(), "fletch-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(dir, true); } catch (IOException) { } };
        return dir;
    });

    private static string TempFolder => Temp.Value;

    public override void Load(HeadlessHost host)
    {
        _session = new GameSession(SessionSetup.Replaying(_recording) with { Level = _recording.Level ?? level });
        _session.Install();
        _session.Load(host.World);
    }

    public override float BeforeFrame(HeadlessHost host, int frame) => _session?.NextDeltaTime(GameSession.FrameTime) ?? GameSession.FrameTime;

    public override bool Finished(HeadlessHost host, int frame) => _session is null || _session.ReplayEnded;

    public override string Outcome(HeadlessHost host, int frames) => GameSession.Outcome;

    /// <summary>One case per replay of the content, when the content has the Main scene and the replays.</summary>
    public static IReadOnlyList<AuthoredLevelCase> Discover()
    {
        var scene = Path.Combine(BenchPaths.Content, SceneFiles.ScenePath(GameSession.MainScene));
        var replays = Path.Combine(BenchPaths.Content, "replays");
        if (!File.Exists(scene) || !Directory.Exists(replays)) return [];
        var found = new List<(int, string)>();
        foreach (var file in Directory.GetFiles(replays, "level-*.replay"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (int.TryParse(name["level-".Length..], out int n)) found.Add((n, file));
        }
        return found.OrderBy(f => f.Item1).Select(f => new AuthoredLevelCase(f.Item1, f.Item2)).ToList();
    }
}
