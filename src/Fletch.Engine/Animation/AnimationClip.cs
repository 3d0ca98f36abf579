using System.Numerics;

namespace Fletch.Engine;

/// <summary>
/// Keyframed motion of a rig's joints by joint name: local rotations (authored as Euler degrees)
/// and optionally local positions, sampled with interpolation (slerp for rotations), plus events
/// at clip times that call a method by name on the components of the animator's object.
/// Loaded from <c>content/animation/*.clip.json</c> (see <see cref="AnimationJson"/>).
/// </summary>
public sealed class AnimationClip : Asset
{
    public AnimationClip(float length, bool loop, AnimationTrack[] tracks, AnimationEvent[] events)
    {
        if (!(length > 0f) || !float.IsFinite(length)) throw new ArgumentException("A clip needs a positive length.", nameof(length));
        Length = length;
        IsLooping = loop;
        Tracks = tracks;
        var sorted = events.ToArray();
        Array.Sort(sorted, static (a, b) => a.Time.CompareTo(b.Time));
        Events = sorted;
    }

    public float Length { get; }

    /// <summary>The clip's own loop flag; a state may override it.</summary>
    public bool IsLooping { get; }

    public AnimationTrack[] Tracks { get; }

    /// <summary>Events sorted by time.</summary>
    public AnimationEvent[] Events { get; }

    /// <summary>
    /// Writes the clip's pose at <paramref name="time"/> (seconds into one pass, already wrapped or
    /// clamped by the caller) into the pose buffers, for the joints the clip animates. Buffers are
    /// indexed by the controller's joint index (<paramref name="jointOfTrack"/>); joints the clip
    /// leaves alone keep what the buffers hold. <paramref name="cursors"/> remembers each track's
    /// last key so that forward play finds its keys without searching.
    /// </summary>
    public void Sample(float time, bool loop, int[] jointOfTrack, int[] cursors, Quaternion[] rotations, Vector3[] positions)
    {
        for (int i = 0; i < Tracks.Length; i++)
        {
            int joint = jointOfTrack[i];
            if (joint < 0) continue;
            var track = Tracks[i];
            if (track.Rotations is not null || track.Positions is not null)
                Evaluate(track, time, loop, ref cursors[i], ref rotations[joint], ref positions[joint]);
        }
    }

    /// <summary>
    /// The clip's pose at <paramref name="time"/> per track: track i's rotation and position go to
    /// index i of the buffers (entries of a track without rotations or positions are left alone).
    /// </summary>
    internal void SampleTracks(float time, bool loop, int[] cursors, Quaternion[] rotations, Vector3[] positions)
    {
        for (int i = 0; i < Tracks.Length; i++)
            Evaluate(Tracks[i], time, loop, ref cursors[i], ref rotations[i], ref positions[i]);
    }

    private void Evaluate(AnimationTrack track, float time, bool loop, ref int cursor, ref Quaternion rotation, ref Vector3 position)
    {
        int k = track.Locate(time, ref cursor);
        float[] times = track.Times;
        int next;
        float a;
        if (time < times[0])
        {
            if (loop) { next = 0; k = times.Length - 1; a = Wrap01(time + Length - times[k], times[0] + Length - times[k]); }
            else { next = 0; k = 0; a = 0f; }
        }
        else if (k == times.Length - 1)
        {
            if (loop && times.Length > 1) { next = 0; a = Wrap01(time - times[k], times[0] + Length - times[k]); }
            else { next = k; a = 0f; }
        }
        else
        {
            next = k + 1;
            a = Wrap01(time - times[k], times[next] - times[k]);
        }
        if (track.Rotations is { } r) rotation = a <= 0f ? r[k] : Quaternion.Slerp(r[k], r[next], a);
        if (track.Positions is { } p) position = a <= 0f ? p[k] : Vector3.Lerp(p[k], p[next], a);
    }

    private static float Wrap01(float part, float span) => span <= 1e-6f ? 0f : Math.Clamp(part / span, 0f, 1f);
}

/// <summary>The keys of one joint: times in seconds, rotations and/or positions (one per time).</summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string joint, float[] times, Quaternion[]? rotations, Vector3[]? positions)
    {
        if (times.Length == 0) throw new ArgumentException($"Track '{joint}' has no keys.");
        for (int i = 1; i < times.Length; i++)
            if (!(times[i] > times[i - 1])) throw new ArgumentException($"Track '{joint}': key times must increase.");
        if (rotations is null && positions is null) throw new ArgumentException($"Track '{joint}' has neither rotations nor positions.");
        if (rotations is not null && rotations.Length != times.Length) throw new ArgumentException($"Track '{joint}': {rotations.Length} rotations for {times.Length} times.");
        if (positions is not null && positions.Length != times.Length) throw new ArgumentException($"Track '{joint}': {positions.Length} positions for {times.Length} times.");
        Joint = joint;
        Times = times;
        Rotations = rotations;
        Positions = positions;
    }

    public string Joint { get; }

    public float[] Times { get; }

    public Quaternion[]? Rotations { get; }

    public Vector3[]? Positions { get; }

    /// <summary>The last key at or before <paramref name="time"/> (0 when before the first).</summary>
    internal int Locate(float time, ref int cursor)
    {
        var t = Times;
        int c = (uint)cursor < (uint)t.Length ? cursor : 0;
        if (t[c] > time) c = 0; // played backwards or wrapped: start over
        while (c + 1 < t.Length && t[c + 1] <= time) c++;
        cursor = c;
        return c;
    }
}

/// <summary>A call by method name at a clip time.</summary>
public readonly record struct AnimationEvent(float Time, string Function);
