using Fletch.Bench.Harness;
using Fletch.Engine;
using Fletch.Game;

namespace Fletch.Bench.Cases;

/// <summary>
/// A generated level of one difficulty band (the endless mode's levels), played through the Main
/// scene with the route pilot's flight, recorded once when the case is made (the level is
/// generated and proven first, as `fletch generate` does).
/// </summary>
public sealed class GeneratedLevelCase : BenchCase
{
    private readonly int _band;
    private readonly Lazy<(GeneratedLevel Level, TouchRecording Recording)> _made;
    private GameSession? _session;

    public GeneratedLevelCase(int band)
    {
        _band = band;
        // Made on first use: listing the cases stays cheap.
        _made = new(() =>
        {
            var (level, _, _) = LevelProof.Generate(CourseSegment.LoadAll(BenchPaths.Content), band, band);
            var recording = new TouchRecording();
            using var run = new LevelRun(1, 1, new GeneratedLevelSource(level));
            var pilot = new RoutePilot(run, level.Route);
            pilot.Fly();
            recording.Frames.AddRange(pilot.Frames);
            return (level, recording);
        });
    }

    private GeneratedLevel _level => _made.Value.Level;

    private TouchRecording _recording => _made.Value.Recording;

    public override string Id => $"generated-{_band}";

    public override CaseKind Kind => CaseKind.Level;

    public override string Description => $"Main scene, a generated level of difficulty {_band} (seed {_level.Seed}), route pilot ({_recording.Frames.Count} frames)";

    public override HeadlessOptions HostOptions() => new()
    {
        Seed = 1,
        Preferences = new MemoryPreferenceStore(),
        SceneSources = [new FileSceneSource(BenchPaths.Content), new GeneratedLevelSource(_level)],
    };

    public override void Load(HeadlessHost host)
    {
        _session = new GameSession(new SessionSetup { Level = 1, Scene = GeneratedLevelSource.MainScene, Replay = _recording });
        _session.Install();
        _session.Load(host.World);
    }

    public override float BeforeFrame(HeadlessHost host, int frame) => _session?.NextDeltaTime(GameSession.FrameTime) ?? GameSession.FrameTime;

    public override bool Finished(HeadlessHost host, int frame) => _session is null || _session.ReplayEnded;

    public override string Outcome(HeadlessHost host, int frames) => GameSession.Outcome;
}
