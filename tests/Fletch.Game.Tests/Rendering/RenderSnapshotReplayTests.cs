using System.Numerics;
using Fletch.Engine;
using Fletch.Game.Tests.Levels;

namespace Fletch.Game.Tests.Rendering;

/// <summary>
/// The renderer keeps one snapshot list from frame to frame, and the snapshot walks the scene's
/// tree again only when the tree changed. Played through whole levels (effects and pop-ups from
/// pools, ragdolls, the level's end and the final throw), the kept list must equal one collected
/// from scratch on every frame.
/// </summary>
public class RenderSnapshotReplayTests
{
    public static TheoryData<int> Levels() => [1, 5, 8];

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_kept_snapshot_equals_a_fresh_one_on_every_frame_of_a_level(int level)
    {
        var replay = LevelPlayer.Replay(level);
        using var p = new LevelPlayer(level, replay.Seed ?? 1);
        Input.ScreenSize = new Vector2(540, 960);
        var kept = new RenderList();
        int frame = 0;
        foreach (var f in replay.Frames)
        {
            p.Frame(f);
            RenderWorld.Collect(p.Host.Scene, kept);
            var fresh = new RenderList();
            RenderWorld.Collect(p.Host.Scene, fresh);
            Same(fresh, kept, $"level {level}, frame {frame++}");
        }
        Assert.True(p.Completed, "the replay did not complete the level");
    }

    private static void Same(RenderList expected, RenderList actual, string where)
    {
        void Lists<T>(List<T> e, List<T> a, string what)
        {
            if (!e.SequenceEqual(a)) Assert.Fail($"{where}: {what} differ ({e.Count} expected, {a.Count} kept)");
        }
        Assert.True(expected.Camera.Equals(actual.Camera), $"{where}: camera differs");
        Assert.True(expected.Lighting.Equals(actual.Lighting), $"{where}: lighting differs");
        Lists(expected.Meshes, actual.Meshes, "meshes");
        Lists(expected.Figures, actual.Figures, "figures");
        Lists(expected.Shadows, actual.Shadows, "shadows");
        Lists(expected.Ribbons, actual.Ribbons, "ribbons");
        Lists(expected.RibbonPoints, actual.RibbonPoints, "ribbon points");
        Lists(expected.ParticleBatches, actual.ParticleBatches, "particle batches");
        Lists(expected.Particles, actual.Particles, "particles");
        Lists(expected.WorldUi, actual.WorldUi, "world UI");
        Lists(expected.ScreenUi, actual.ScreenUi, "screen UI");
    }
}
