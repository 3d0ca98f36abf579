using Fletch.Engine;

namespace Fletch.Game.Tests.Levels;

/// <summary>Replays only work if the same level, seed and input give the same game, frame for frame.</summary>
public class DeterminismTests
{
    /// <summary>A hash of every object's world pose and activity, the score and the clock.</summary>
    internal static ulong StateHash(LevelPlayer p)
    {
        ulong h = 14695981039346656037UL;
        void Mix(int bits) { h ^= (uint)bits; h *= 1099511628211UL; }
        foreach (var go in p.Host.Scene.AllObjects())
        {
            Mix(go.ActiveInHierarchy ? 1 : 0);
            var t = go.Transform;
            var pos = t.Position;
            var rot = t.Rotation;
            Mix(BitConverter.SingleToInt32Bits(pos.X)); Mix(BitConverter.SingleToInt32Bits(pos.Y)); Mix(BitConverter.SingleToInt32Bits(pos.Z));
            Mix(BitConverter.SingleToInt32Bits(rot.X)); Mix(BitConverter.SingleToInt32Bits(rot.Y)); Mix(BitConverter.SingleToInt32Bits(rot.Z)); Mix(BitConverter.SingleToInt32Bits(rot.W));
        }
        Mix(BitConverter.SingleToInt32Bits(p.Score));
        Mix(BitConverter.SingleToInt32Bits(Time.GameTime));
        return h;
    }

    private static List<ulong> Run(int level, TouchRecording replay, int frames)
    {
        using var p = new LevelPlayer(level);
        var hashes = new List<ulong>(frames);
        foreach (var frame in replay.Frames.Take(frames))
        {
            p.Frame(frame);
            hashes.Add(StateHash(p));
        }
        return hashes;
    }

    [Theory]
    [InlineData(8)] // every mechanism at once, ragdolls and random draws included
    public void Two_runs_of_a_level_with_the_same_input_match_at_every_frame(int level)
    {
        var replay = LevelPlayer.Replay(level);
        var first = Run(level, replay, 2000);
        var second = Run(level, replay, 2000);
        Assert.Equal(first.Count, second.Count);
        int diverged = first.Zip(second).TakeWhile(x => x.First == x.Second).Count();
        Assert.True(diverged == first.Count, $"the runs diverged at frame {diverged}");
        Assert.True(first.Distinct().Count() > 100, "the state should change as the level plays");
    }

    [Fact]
    public void A_flung_ragdoll_moves_the_same_in_separate_processes()
    {
        // Each process hashes with a seed of its own: a ragdoll whose contacts were solved in
        // hash order tumbled differently from one run of the game to the next.
        var runs = Enumerable.Range(0, 3).Select(_ => ChildProcess.Run("ragdoll-trace", "8", "60").Split('\n', StringSplitOptions.RemoveEmptyEntries)).ToList();
        Assert.True(runs[0].Length > 60, $"the trace stopped after {runs[0].Length} frames");
        for (int r = 1; r < runs.Count; r++)
        {
            int same = runs[0].Zip(runs[r]).TakeWhile(x => x.First == x.Second).Count();
            Assert.True(same == runs[0].Length && runs[r].Length == runs[0].Length,
                $"run {r + 1} left run 1 {same} frames after the fling:\n{runs[0].ElementAtOrDefault(same)}\n{runs[r].ElementAtOrDefault(same)}");
        }
    }
}
