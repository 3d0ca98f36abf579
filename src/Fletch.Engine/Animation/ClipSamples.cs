using System.Numerics;

namespace Fletch.Engine;

/// <summary>
/// One clip's sampled tracks at the last few times asked for, shared by the animators of a
/// world. A crowd that plays the same clip from the same moment at the same speed asks for the
/// same time every frame, and the clip is then sampled once for all of them. A sample depends on
/// nothing but the clip, the time and the loop flag, so a kept one is exactly what sampling again
/// would give.
/// </summary>
internal sealed class ClipSamples
{
    /// <summary>Times kept per clip; a new time replaces the oldest.</summary>
    private const int Slots = 4;

    private readonly AnimationClip _clip;
    private readonly float[] _times = new float[Slots];
    private readonly bool[] _loops = new bool[Slots];
    private readonly Quaternion[][] _rotations = new Quaternion[Slots][];
    private readonly Vector3[][] _positions = new Vector3[Slots][];
    private readonly int[][] _cursors = new int[Slots][];
    private int _next;

    public ClipSamples(AnimationClip clip)
    {
        _clip = clip;
        int n = clip.Tracks.Length;
        for (int s = 0; s < Slots; s++)
        {
            _times[s] = float.NaN;
            _rotations[s] = new Quaternion[n];
            _positions[s] = new Vector3[n];
            _cursors[s] = new int[n];
        }
    }

    /// <summary>Writes the clip's pose at <paramref name="time"/> into the joint buffers, as <see cref="AnimationClip.Sample"/> does.</summary>
    public void Sample(float time, bool loop, int[] jointOfTrack, Quaternion[] rotations, Vector3[] positions)
    {
        int s = Find(time, loop);
        if (s < 0)
        {
            s = _next;
            _next = (_next + 1) % Slots;
            _clip.SampleTracks(time, loop, _cursors[s], _rotations[s], _positions[s]);
            _times[s] = time;
            _loops[s] = loop;
        }
        var tracks = _clip.Tracks;
        var rot = _rotations[s];
        var pos = _positions[s];
        for (int i = 0; i < tracks.Length; i++)
        {
            int joint = jointOfTrack[i];
            if (joint < 0) continue;
            var track = tracks[i];
            if (track.Rotations is not null) rotations[joint] = rot[i];
            if (track.Positions is not null) positions[joint] = pos[i];
        }
    }

    private int Find(float time, bool loop)
    {
        // NaN never matches, so an unused slot or a NaN time samples afresh.
        for (int s = 0; s < Slots; s++)
            if (_times[s] == time && _loops[s] == loop) return s;
        return -1;
    }
}
