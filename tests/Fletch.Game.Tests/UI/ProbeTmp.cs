/*
 * Plays the recordings of five levels to their end and writes one line per level with the frames
 * at which milestones were first seen and the star result. It makes no assertions, so its output
 * is there to be read.
 */
using Fletch.Engine;
using Fletch.Game.Tests.Levels;
using Xunit.Abstractions;
namespace Fletch.Game.Tests.UI;
[Collection(GameCollection.Name)]
public class ProbeTmp(ITestOutputHelper o)
{
    [Theory][InlineData(1)][InlineData(2)][InlineData(4)][InlineData(5)][InlineData(8)]
    public void Probe(int level)
    {
        var replay = ReplayFile.Load(LevelPlayer.ContentPath($"replays/level-{level}.replay"));
        using var p = new LevelPlayer(level, replay.Seed);
        var thr = p.Game._FinalThrowScript!;
        // Frames count from 1, so 0 means not seen yet, and a printed 0 means it never happened.
        int f = 0, meter = 0, rel = 0, land = 0, panel = 0, combo = 0, best = 0;
        p.Play(replay, stop: () => { f++;
            // Strictly greater, so combo keeps the first frame of the peak: counts 2, 5, 5 on
            // frames 10 to 12 print as 5@11.
            if (ComboCounter.Instance!._Count > best) { best = ComboCounter.Instance._Count; combo = f; }
            if (meter == 0 && thr.Enabled && thr.seq is not null) meter = f;
            if (rel == 0 && thr._ProjectileReleased) rel = f;
            if (rel > 0 && land == 0 && p.Arrow.Transform.Position.Y == 0f) land = f;
            if (panel == 0 && p.Completed) panel = f;
            return false; });
        var r = StarRating.Measure(p.Game._CurrentLevelScript);
        o.WriteLine($"L{level} combo {best}@{combo} meter {meter} release {rel} land {land} panel {panel} frames {f} stars {r.Stars(0.6f,0.9f)} share {r.Share:F2} hostages {r.Freed}");
    }
}
