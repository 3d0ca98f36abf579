using System.Numerics;

namespace Fletch.Engine;

/// <summary>How a path joins its waypoints.</summary>
public enum PathType
{
    /// <summary>Straight segments between waypoints.</summary>
    Linear,
    /// <summary>A smooth curve (Catmull-Rom) through every waypoint.</summary>
    CatmullRom,
}

/// <summary>
/// A path through points, walked at constant speed: <see cref="Evaluate"/> maps a fraction of the
/// path's length to a point. Built once when a path tween starts; evaluating allocates nothing.
/// </summary>
internal sealed class PathGeometry
{
    private const int CurveSamples = 16;

    private readonly Vector3[] _points;
    private readonly bool _closed;
    private readonly PathType _type;
    private readonly int _segments;
    private readonly int _samplesPerSegment;
    // Cumulative length at each sample along the path; _lengths[^1] is the whole length.
    private readonly float[] _lengths;

    public PathGeometry(IReadOnlyList<Vector3> points, PathType type, bool closed)
    {
        _points = new Vector3[points.Count];
        for (int i = 0; i < points.Count; i++) _points[i] = points[i];
        _type = type;
        _closed = closed && _points.Length > 1;
        _segments = _points.Length < 2 ? 0 : _closed ? _points.Length : _points.Length - 1;
        _samplesPerSegment = type == PathType.Linear ? 1 : CurveSamples;
        _lengths = new float[_segments * _samplesPerSegment + 1];
        var prev = _points.Length > 0 ? _points[0] : Vector3.Zero;
        for (int i = 1; i < _lengths.Length; i++)
        {
            var p = PointOnSegment((i - 1) / _samplesPerSegment, (float)((i - 1) % _samplesPerSegment + 1) / _samplesPerSegment);
            _lengths[i] = _lengths[i - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
    }

    public float Length => _lengths[^1];

    public bool Closed => _closed;

    public Vector3 First => _points.Length > 0 ? _points[0] : Vector3.Zero;

    /// <summary>The end of the path (the first point again when closed).</summary>
    public Vector3 Last => _points.Length == 0 ? Vector3.Zero : _closed ? _points[0] : _points[^1];

    /// <summary>The point at fraction <paramref name="u"/> of the path's length (0 start, 1 end).</summary>
    public Vector3 Evaluate(float u)
    {
        if (_segments == 0) return First;
        if (u <= 0f) return First;
        if (u >= 1f) return Last;
        float total = Length;
        if (total <= 0f) return First;
        float d = u * total;
        // The last sample whose cumulative length is at most d.
        int lo = 0, hi = _lengths.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_lengths[mid] <= d) lo = mid; else hi = mid;
        }
        float span = _lengths[hi] - _lengths[lo];
        float f = span > 0f ? (d - _lengths[lo]) / span : 0f;
        float sample = lo + f;
        int segment = Math.Min((int)(sample / _samplesPerSegment), _segments - 1);
        float t = sample / _samplesPerSegment - segment;
        return PointOnSegment(segment, t);
    }

    private Vector3 PointOnSegment(int segment, float t)
    {
        var p1 = Point(segment);
        var p2 = Point(segment + 1);
        if (_type == PathType.Linear) return p1 * (1f - t) + p2 * t;
        var p0 = Point(segment - 1);
        var p3 = Point(segment + 2);
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    /// <summary>Point i, wrapped on a closed path and held at the ends of an open one.</summary>
    private Vector3 Point(int i)
    {
        int n = _points.Length;
        if (_closed) return _points[((i % n) + n) % n];
        return _points[Math.Clamp(i, 0, n - 1)];
    }
}
