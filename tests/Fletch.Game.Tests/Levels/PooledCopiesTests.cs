using Fletch.Engine;

namespace Fletch.Game.Tests.Levels;

/// <summary>
/// Effects, pop-ups and coins come from pools of template copies; a level played with the pools
/// must be the level played with a new copy for each, frame for frame.
/// </summary>
public class PooledCopiesTests
{
    /// <summary>
    /// Poses and activity of everything but the copies themselves, the score and the clock. An
    /// inactive subtree counts by its root alone: nothing in it runs or moves, and the main scene
    /// holds every level, most of them inactive, so walking them each frame would only cost time.
    /// </summary>
    private static ulong GameHash(LevelPlayer p)
    {
        ulong h = 14695981039346656037UL;
        void Mix(float v) { h ^= (uint)BitConverter.SingleToInt32Bits(v); h *= 1099511628211UL; }
        void Walk(Transform t)
        {
            if (IsCopy(t.GameObject)) return;
            Mix(t.GameObject.ActiveInHierarchy ? 1f : 0f);
            Mix(t.Position.X); Mix(t.Position.Y); Mix(t.Position.Z);
            Mix(t.Rotation.X); Mix(t.Rotation.Y); Mix(t.Rotation.Z); Mix(t.Rotation.W);
            if (!t.GameObject.ActiveInHierarchy) return;
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        foreach (var root in p.Host.Scene.Roots) Walk(root.Transform);
        Mix(p.Score);
        Mix(Time.GameTime);
        return h;
    }

    /// <summary>A template copy (pooled or new) or the pool's holder: these differ by design.</summary>
    private static bool IsCopy(GameObject go) =>
        go.Name.EndsWith("(Clone)", StringComparison.Ordinal) || go.GetComponent<PooledCopy>() is not null
        || go.Transform.Parent is null && go.Name == "[pooled copies]";

    private static (List<ulong> Hashes, float Score, bool Completed, uint NextRandom) Play(int level, bool pooled)
    {
        var replay = LevelPlayer.Replay(level);
        using var p = new LevelPlayer(level, replay.Seed ?? 1);
        TemplatePool.SetPooling(pooled);
        var hashes = new List<ulong>();
        foreach (var frame in replay.Frames)
        {
            p.Frame(frame);
            hashes.Add(GameHash(p));
        }
        // The random stream is the same only if every copy drew its particle seed as a new one does.
        return (hashes, p.Score, p.Completed, Rand.NextUInt());
    }

    [Theory]
    [MemberData(nameof(WholeLevelTests.Levels), MemberType = typeof(WholeLevelTests))]
    public void A_level_plays_the_same_with_pooled_copies_as_with_new_ones(int level)
    {
        var fresh = Play(level, pooled: false);
        var pooled = Play(level, pooled: true);
        Assert.True(fresh.Completed && pooled.Completed);
        Assert.Equal(fresh.Score, pooled.Score);
        int same = fresh.Hashes.Zip(pooled.Hashes).TakeWhile(x => x.First == x.Second).Count();
        Assert.True(same == fresh.Hashes.Count, $"the plays part at frame {same} of {fresh.Hashes.Count}");
        Assert.Equal(fresh.NextRandom, pooled.NextRandom);
    }
}
