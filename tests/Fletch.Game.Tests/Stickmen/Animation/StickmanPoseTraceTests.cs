using System.Globalization;
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.Stickmen.Animation;

/// <summary>
/// A crowd of stickman rigs driven through every state of the stickman controller (crossfades,
/// a second transition in the middle of a blend, variants, speed parameters, a stopped animator,
/// real-time animators, a long hitch, joints moved by game code) with one hash per frame over
/// every joint's local values and world matrix, bit for bit. The hashes are kept in
/// Fixtures/stickman-pose-trace.txt, recorded from a known-good animator; any change to how the
/// animator samples, blends or writes the pose that moves a single bit of a joint shows as the
/// first frame that differs. Rewrite the file with FLETCH_WRITE_POSE_TRACE=1 only after a change
/// that is meant to move the poses.
/// </summary>
public class StickmanPoseTraceTests
{
    private const int Rigs = 24;
    private const int Frames = 420;

    private static readonly string FixturePath = Path.Combine(
        Path.GetDirectoryName(TestContent.Root)!, "tests", "Fletch.Game.Tests", "Stickmen", "Animation", "Fixtures", "stickman-pose-trace.txt");

    [Fact]
    public void Poses_of_an_animated_crowd_match_the_recorded_trace_frame_by_frame()
    {
        var trace = Record();
        if (Environment.GetEnvironmentVariable("FLETCH_WRITE_POSE_TRACE") == "1")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FixturePath)!);
            File.WriteAllLines(FixturePath, trace);
            return;
        }
        var expected = File.ReadAllLines(FixturePath);
        Assert.Equal(expected.Length, trace.Count);
        for (int f = 0; f < trace.Count; f++)
            Assert.True(expected[f] == trace[f], $"frame {f}: pose hash {trace[f]}, recorded {expected[f]}");
    }

    private static List<string> Record()
    {
        using var _ = TestContent.Use();
        using var host = new HeadlessHost(GameModule.Headless());
        var controller = Assets.Load<AnimatorController>("animation/stickman.controller.json");
        var anims = new Animator[Rigs];
        var joints = new List<Transform>[Rigs];
        host.Load("pose-trace", _ =>
        {
            for (int i = 0; i < Rigs; i++)
            {
                var go = new GameObject("S" + i);
                go.Transform.Position = new Vector3(i * 3f, 0f, 0f);
                StickmanRig.Build(go, 4f + i % 5 * 0.5f, controller);
                anims[i] = go.GetComponent<Animator>()!;
                if (i % 4 == 3) anims[i].UpdateMode = AnimatorUpdateMode.UnscaledTime;
                anims[i].Speed = 1f + i % 3 * 0.25f;
                joints[i] = new List<Transform>();
                foreach (var name in StickmanJoints.All) joints[i].Add(go.Transform.FindDeep(name)!);
            }
        });

        var lines = new List<string>(Frames);
        for (int f = 0; f < Frames; f++)
        {
            for (int i = 0; i < Rigs; i++) Drive(anims[i], joints[i], i, f);
            host.FrameTime = f == 333 ? 0.3f : f % 7 == 0 ? 1f / 30f : 1f / 60f;
            Time.TimeScale = f is >= 300 and < 360 ? 0.5f : 1f;
            host.Step();
            ulong h = 14695981039346656037UL;
            for (int i = 0; i < Rigs; i++)
                foreach (var j in joints[i])
                {
                    var r = j.LocalRotation;
                    var p = j.LocalPosition;
                    var m = j.LocalToWorldMatrix;
                    h = Mix(h, r.X, r.Y, r.Z, r.W);
                    h = Mix(h, p.X, p.Y, p.Z, 0f);
                    h = Mix(h, m.M11, m.M12, m.M13, m.M21);
                    h = Mix(h, m.M22, m.M23, m.M31, m.M32);
                    h = Mix(h, m.M33, m.M41, m.M42, m.M43);
                }
            lines.Add(f.ToString(CultureInfo.InvariantCulture) + " " + h.ToString("x16", CultureInfo.InvariantCulture));
        }
        return lines;
    }

    private static readonly string[] Triggers =
        ["Walk", "Run", "Fear", "Dance", "ZombieWalk", "LeftSideWalk", "PanicRun", "RightSideWalk", "Hanging", "Idle"];

    /// <summary>What rig <paramref name="i"/> is asked to do before frame <paramref name="f"/>.</summary>
    private static void Drive(Animator a, List<Transform> joints, int i, int f)
    {
        int t = f - i * 3;
        if (t == 5) a.SetInteger("IdleVariant", i % 5 + 1);
        if (t == 8) a.Play("Idle");
        if (t > 20 && t % 37 == 0) a.SetTrigger(Triggers[(t / 37 + i) % Triggers.Length]);
        // A second transition while the first still blends fades out of the pose shown.
        if (i % 3 == 0 && t > 20 && t % 37 == 4) a.SetTrigger(Triggers[(t / 37 + i + 3) % Triggers.Length]);
        if (t % 53 == 0) a.SetFloat(i % 2 == 0 ? "WalkSpeed" : "RunSpeed", 0.5f + (t / 53 + i) % 4 * 0.35f);
        if (t % 61 == 0) a.SetInteger("DanceIndex", (t / 61 + i) % 3 + 1);
        if (i % 5 == 1 && t == 150) a.SetBool("Throw", true);
        if (i % 5 == 1 && t == 190) a.SetBool("Throw", false);
        if (i % 5 == 2 && t == 160) a.SetInteger("Defend", 1);
        if (i % 5 == 2 && t == 170) a.SetInteger("Defend", 2);
        if (i % 5 == 2 && t == 200) a.SetInteger("Defend", 0);
        if (i % 7 == 0 && t == 230) a.CrossFade("Run", 0.3f);
        if (i % 7 == 1 && t == 235) a.Play("Walk", 0, 0.5f);
        if (i % 6 == 0 && t == 250) a.Speed = 0f;
        if (i % 6 == 0 && t == 280) a.Speed = 1f;
        if (i % 2 == 0 && t == 210)
        {
            // Game code moves joints: the head's rotation and the spine's position, which no clip animates.
            joints[3].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
            joints[1].LocalPosition += new Vector3(0f, 5f, 0f);
        }
        if (i % 8 == 5 && t == 380) a.SetTrigger("Dying");
    }

    private static ulong Mix(ulong h, float a, float b, float c, float d)
    {
        h = (h ^ BitConverter.SingleToUInt32Bits(a)) * 1099511628211UL;
        h = (h ^ BitConverter.SingleToUInt32Bits(b)) * 1099511628211UL;
        h = (h ^ BitConverter.SingleToUInt32Bits(c)) * 1099511628211UL;
        return (h ^ BitConverter.SingleToUInt32Bits(d)) * 1099511628211UL;
    }
}
