/*
 * Turns a replay into text by which two runs can be compared down to the last bit. Write drives
 * the level through Play, whose stop callback waits for an active ragdoll and then prints what
 * Line builds; Line formats each limb's pose with the Bits overloads. Write returns 0 once
 * anything was printed and 1 when no ragdoll went active.
 */
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.Levels;

/// <summary>
/// Plays a level's replay up to the first ragdoll fling and writes, for each frame from there,
/// the exact bits of every limb's pose and the whole scene's state hash: one line a frame.
/// </summary>
public static class RagdollTrace
{
    public static int Write(string[] args, TextWriter output)
    {
        int level = args.Length > 0 ? int.Parse(args[0]) : 5;
        int frames = args.Length > 1 ? int.Parse(args[1]) : 60;
        var replay = LevelPlayer.Replay(level);
        using var p = new LevelPlayer(level, replay.Seed ?? 1);
        RagdollController? flung = null;
        int written = 0;
        p.Play(replay, stop: () =>
        {
            // The first ragdoll found active is kept, so later lines follow the same one even if
            // another is flung.
            flung ??= EngineObject.FindObjectsOfType<RagdollController>().FirstOrDefault(r => r.IsRagdollActive);
            if (!flung) return p.Completed;
            output.WriteLine(Line(p, flung!));
            // With frames at 60 this stops after 61 lines: the fling frame and the 60 after it.
            return ++written > frames;
        });
        if (written == 0)
        {
            Console.Error.WriteLine($"no ragdoll was flung in level {level}'s replay");
            return 1;
        }
        return 0;
    }

    private static string Line(LevelPlayer p, RagdollController ragdoll)
    {
        var line = new System.Text.StringBuilder();
        line.Append(p.Frames).Append(' ').Append(DeterminismTests.StateHash(p).ToString("x16"));
        foreach (var rb in ragdoll._ChildRBs)
        {
            var t = rb.Transform;
            line.Append(' ').Append(t.GameObject.Name).Append('=');
            Bits(line, t.Position);
            Bits(line, t.Rotation.AsVector4());
        }
        return line.ToString();
    }

    private static void Bits(System.Text.StringBuilder s, Vector3 v) => s.Append($"{Bits(v.X)},{Bits(v.Y)},{Bits(v.Z)},");
    private static void Bits(System.Text.StringBuilder s, Vector4 v) => s.Append($"{Bits(v.X)},{Bits(v.Y)},{Bits(v.Z)},{Bits(v.W)}");
    /// <summary>
    /// 1.0 prints as 3f800000; 0 and -0 print differently.
    /// </summary>
    private static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8");
}
