using System.Numerics;

namespace Fletch.Engine;

/// <summary>
/// Moves a transform along waypoints at constant speed, starting from where the transform is
/// when the tween starts (the first waypoint is the first place it goes to). Optionally turns it
/// to face a point a little ahead on the path. Relative waypoints are offsets from that start.
/// </summary>
public sealed class PathTweener : Tweener
{
    private readonly Transform _transform;
    private readonly Vector3[] _waypoints;
    private readonly PathType _type;
    private readonly bool _closed;
    private readonly bool _local;
    private PathGeometry? _path;
    private bool _orient;
    private float _lookAhead = 0.01f;
    private Vector3 _up = Vector3.UnitY;

    internal PathTweener(Transform transform, IReadOnlyList<Vector3> waypoints, float duration, PathType type, bool closed, bool local)
        : base(duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(waypoints);
        _transform = transform;
        _waypoints = new Vector3[waypoints.Count];
        for (int i = 0; i < waypoints.Count; i++) _waypoints[i] = waypoints[i];
        _type = type;
        _closed = closed;
        _local = local;
        target = transform;
    }

    /// <summary>The path's length in world units (local units for a local path), once started.</summary>
    public float PathLength => _path?.Length ?? 0f;

    /// <summary>
    /// Turns the transform to face the point <paramref name="lookAhead"/> (a fraction of the path)
    /// ahead of it, keeping its up as near <paramref name="up"/> (world up by default) as it can.
    /// </summary>
    public PathTweener SetOrientToPath(float lookAhead = 0.01f, Vector3? up = null)
    {
        _orient = true;
        _lookAhead = float.IsFinite(lookAhead) ? Math.Clamp(lookAhead, 0.0001f, 0.5f) : 0.01f;
        _up = up ?? Vector3.UnitY;
        return this;
    }

    internal override bool IsTargetGone => _transform.IsDestroyed || base.IsTargetGone;

    protected override void Begin()
    {
        var start = _local ? _transform.LocalPosition : _transform.Position;
        var points = new Vector3[_waypoints.Length + 1];
        points[0] = start;
        for (int i = 0; i < _waypoints.Length; i++) points[i + 1] = relative ? start + _waypoints[i] : _waypoints[i];
        _path = new PathGeometry(points, _type, _closed);
    }

    protected override void Apply(float eased, int increments)
    {
        var path = _path!;
        var offset = increments == 0 ? Vector3.Zero : (path.Last - path.First) * increments;
        var p = path.Evaluate(eased) + offset;
        if (_local) _transform.LocalPosition = p; else _transform.Position = p;
        if (!_orient || path.Length <= 0f) return;

        // Face the point just ahead; at the open end, keep the heading of the last stretch.
        Vector3 dir;
        float ahead = eased + _lookAhead;
        if (path.Closed) dir = path.Evaluate(ahead - MathF.Floor(ahead)) + offset - p;
        else if (ahead <= 1f) dir = path.Evaluate(ahead) + offset - p;
        else dir = path.Evaluate(1f) - path.Evaluate(1f - _lookAhead);
        if (dir.LengthSquared() < 1e-12f) return;
        var rotation = EulerMath.LookRotation(dir, _up);
        if (_local) _transform.LocalRotation = rotation; else _transform.Rotation = rotation;
    }
}
