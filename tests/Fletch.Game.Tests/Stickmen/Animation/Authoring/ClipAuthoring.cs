/*
 * Collects keys and events for one clip through chained calls and writes them out as JSON text.
 * ToJson sorts the keys, runs each pose through Solve on a temporary rig to get final angles and
 * hips position, and formats the numbers with T and N. Rounding and the invariant culture keep the
 * text the same from run to run, which matters because a test compares it with the committed file
 * character by character. ControllerAuthoring formats its times with T as well.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Fletch.Engine;

namespace Fletch.Game.Tests.Stickmen.Animation.Authoring;

/// <summary>
/// Turns key poses into a clip file. Every clip keys all sixteen joints at shared times, so a clip
/// fully defines the figure and crossfades between clips never mix in stale joints. Grounded
/// poses get their hips height and flat feet from forward kinematics on the real rig.
/// </summary>
public sealed class ClipAuthoring
{
    private readonly List<(float time, Pose pose)> _keys = new();
    private readonly List<(float time, string function)> _events = new();

    public ClipAuthoring(string file, float length, bool loop)
    {
        File = file;
        Length = length;
        Loop = loop;
    }

    public string File { get; }
    public float Length { get; }
    public bool Loop { get; }

    /// <summary>
    /// Keys may be added in any order, since ToJson sorts them; two keys at the same time are both
    /// written, in the order added.
    /// </summary>
    public ClipAuthoring Key(float time, Pose pose)
    {
        _keys.Add((time, pose));
        return this;
    }

    /// <summary>Keys <paramref name="count"/> evenly spaced samples of a periodic pose function of the phase (0..2π).</summary>
    public ClipAuthoring Cycle(int count, Func<float, Pose> at)
    {
        // No key is placed at Length, where phase 2π would repeat phase 0. With count 4 and length
        // 1 the keys fall at 0, 0.25, 0.5 and 0.75, with phases 0, π/2, π and 3π/2.
        for (int i = 0; i < count; i++)
            Key(Length * i / count, at(2f * MathF.PI * i / count));
        return this;
    }

    public ClipAuthoring Event(float time, string function)
    {
        _events.Add((time, function));
        return this;
    }

    /// <summary>The same motion for the other side (left and right swapped), with the same events.</summary>
    public ClipAuthoring MirroredAs(string file)
    {
        var m = new ClipAuthoring(file, Length, Loop);
        foreach (var (t, p) in _keys) m.Key(t, p.Mirror());
        foreach (var (t, f) in _events) m.Event(t, f);
        return m;
    }

    /// <summary>The pose the rig takes for a key: joint angles, hips position, flattened feet.</summary>
    public static (Dictionary<string, Vector3> angles, Vector3 hips) Solve(Pose pose)
    {
        var root = GameObject.CreateDetached("solve");
        var model = StickmanRig.Build(root);
        // At scale one, the world heights measured below can be subtracted directly from the local
        // hips height.
        model.Transform.LocalScale = Vector3.One;
        var joints = model.Bones.ToDictionary(b => b.GameObject.Name, b => b.Transform);
        var angles = new Dictionary<string, Vector3>();
        foreach (var name in StickmanJoints.All)
        {
            // A joint the pose leaves out gets zero angles, so the result has an entry for each
            // joint and ToJson can look them up without a check.
            var e = pose.Angles.TryGetValue(name, out var a) ? a : Vector3.Zero;
            angles[name] = e;
            joints[name].LocalRotation = EulerMath.FromEuler(e);
        }
        var hips = joints[StickmanJoints.Hips];
        // For a grounded pose this is only a starting height, corrected below once the feet are
        // known; its HipsPosition is ignored.
        hips.LocalPosition = pose.Grounded ? new Vector3(0, StickmanRig.HipsHeight, 0) : pose.HipsPosition;
        if (pose.Grounded)
        {
            float yaw = EulerMath.ToEuler(hips.Rotation).Y;
            foreach (var foot in new[] { StickmanJoints.FootL, StickmanJoints.FootR })
            {
                // A foot the pose sets itself keeps its angles and is not flattened.
                if (pose.Angles.ContainsKey(foot)) continue;
                var t = joints[foot];
                // Cancels the parent's world rotation and leaves only the hips' yaw, so the foot
                // is level however the leg bends. With no yaw and a parent pitched by 30 degrees,
                // the foot gets a pitch of -30.
                var local = Quaternion.Inverse(t.Parent!.Rotation) * EulerMath.FromEuler(0, yaw, 0);
                var e = EulerMath.ToEuler(local);
                angles[foot] = new Vector3(EulerMath.Wrap180(e.X), EulerMath.Wrap180(e.Y), EulerMath.Wrap180(e.Z));
                t.LocalRotation = EulerMath.FromEuler(angles[foot]);
            }
            float lowest = float.MaxValue;
            foreach (var foot in new[] { StickmanJoints.FootL, StickmanJoints.FootR })
            {
                var bone = joints[foot].GameObject.GetComponent<FigureBone>()!;
                bone.GetWorldSegment(out var s, out var e, out var r);
                // The lowest point of a foot is its lower segment end less the radius. This has to
                // follow the flattening, which moves those ends.
                lowest = MathF.Min(lowest, MathF.Min(s.Y, e.Y) - r);
            }
            // Shifts the figure so its lowest foot point rests at height 0, plus Lift. If that
            // point was measured at 0.12, the hips drop by 0.12; if it was at -0.05, they rise by
            // 0.05.
            hips.LocalPosition = new Vector3(0, StickmanRig.HipsHeight - lowest + pose.Lift, 0);
        }
        return (angles, hips.LocalPosition);
    }

    public string ToJson()
    {
        // Times, rotations and hips positions are all written from this one sorted order, so entry
        // i of each list belongs to the same key.
        var keys = _keys.OrderBy(k => k.time).ToList();
        var solved = keys.Select(k => Solve(k.pose)).ToList();
        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append($"  \"length\": {T(Length)},\n");
        sb.Append($"  \"loop\": {(Loop ? "true" : "false")},\n");
        sb.Append($"  \"times\": [{string.Join(", ", keys.Select(k => T(k.time)))}],\n");
        sb.Append("  \"tracks\": {\n");
        var lines = new List<string>();
        foreach (var joint in StickmanJoints.All)
        {
            var rot = string.Join(", ", solved.Select(s => V(s.angles[joint])));
            string line = $"    \"{joint}\": {{ \"rot\": [{rot}]";
            if (joint == StickmanJoints.Hips) line += $", \"pos\": [{string.Join(", ", solved.Select(s => V(s.hips)))}]";
            lines.Add(line + " }");
        }
        sb.Append(string.Join(",\n", lines)).Append('\n');
        sb.Append("  }");
        // Events are written in the order they were added, unsorted, and the whole block is left
        // out when there are none.
        if (_events.Count > 0)
        {
            sb.Append(",\n  \"events\": [\n");
            sb.Append(string.Join(",\n", _events.Select(e => $"    {{ \"time\": {T(e.time)}, \"function\": \"{e.function}\" }}")));
            sb.Append("\n  ]");
        }
        sb.Append("\n}\n");
        return sb.ToString();
    }

    private static string V(Vector3 v) => $"[{N(v.X)}, {N(v.Y)}, {N(v.Z)}]";

    public static string T(float f) => MathF.Round(f, 3).ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// One decimal for both angles and hips position: 12.34 becomes "12.3". A value such as -0.04
    /// rounds to negative zero, which equals 0 and is replaced by plain zero.
    /// </summary>
    public static string N(float f)
    {
        float r = MathF.Round(f, 1);
        if (r == 0f) r = 0f; // no "-0"
        return r.ToString("0.#", CultureInfo.InvariantCulture);
    }
}
