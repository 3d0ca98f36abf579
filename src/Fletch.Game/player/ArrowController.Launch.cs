using System.Collections;
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

// The launch curve (a flat quartic Bézier from the archer toward the level's target point) and a
// simple path follower that nothing in the game's flow starts.
public partial class ArrowController
{
    /// <summary>
    /// The launch curve, run as a timed sequence on the archer. The curve parameter is the elapsed
    /// scaled time itself, so with <paramref name="time"/> = 1 the arrow covers the curve in one
    /// second of game time; while the game is frozen it does not advance. Only x and z follow the
    /// curve: the height is the flight step's. At the end the arrow is put exactly on the target,
    /// unless the game is over or the arrow collided.
    /// </summary>
    public IEnumerator FollowBezierCurve(Vector3 startPos, Vector3 targetPos, Vector3 midPos, float time)
    {
        var range = _ArcherController ? _ArcherController._XConstraint : default;
        var curve = LaunchCurve.Build(startPos, targetPos, midPos, range);
        float s = 0f, a = 0f;
        while (true)
        {
            if (s > time || GameOverFlag || !GameObject.ActiveInHierarchy)
            {
                if (!_Collided && !GameOverFlag) Transform.Position = targetPos;
                yield break;
            }
            float dt = Time.DeltaTime;
            a += dt;
            var here = curve.Evaluate(s);
            var t = Transform;
            float y = t.Position.Y;
            t.Position = new Vector3(here.X, y, here.Y);
            if (!_Collided)
            {
                // One frame ahead. While frozen the look point is the arrow's own position, and
                // LookAt leaves a zero direction alone, so the facing stays as it was.
                var ahead = curve.Evaluate(a);
                t.LookAt(new Vector3(ahead.X, y, ahead.Y));
            }
            s += dt;
            yield return null;
        }
    }

    /// <summary>
    /// Moves the arrow along <paramref name="path"/>, thinned to points at least
    /// <see cref="_DistPerFrame"/> apart, in <paramref name="time"/> seconds of game time, facing
    /// along the path. Nothing in the game's flow starts it.
    /// </summary>
    public IEnumerator FollowPath(List<Vector3> path, float time)
    {
        ShortenPath(path);
        if (_ShortPath.Count == 0) yield break;
        var t = Transform;
        if (_ShortPath.Count == 1 || time <= 0f)
        {
            t.Position = _ShortPath[^1];
            yield break;
        }
        float length = 0f;
        for (int i = 1; i < _ShortPath.Count; i++) length += Vector3.Distance(_ShortPath[i - 1], _ShortPath[i]);
        float elapsed = 0f;
        while (elapsed < time && !GameOverFlag)
        {
            elapsed += Time.DeltaTime;
            var p = PointAlong(Math.Min(elapsed / time, 1f) * length);
            t.LookAt(p);
            t.Position = p;
            yield return null;
        }
    }

    /// <summary>Thins <paramref name="path"/> into the follower's path: consecutive points at least <see cref="_DistPerFrame"/> apart, the last point kept.</summary>
    public void ShortenPath(List<Vector3> path)
    {
        _ShortPath.Clear();
        if (path.Count == 0) return;
        _ShortPath.Add(path[0]);
        for (int i = 1; i < path.Count; i++)
            if (Vector3.Distance(_ShortPath[^1], path[i]) >= _DistPerFrame) _ShortPath.Add(path[i]);
        if (_ShortPath[^1] != path[^1]) _ShortPath.Add(path[^1]);
    }

    /// <summary>The thinned path, as the follower last built it.</summary>
    public IReadOnlyList<Vector3> ShortPath => _ShortPath;

    private Vector3 PointAlong(float distance)
    {
        for (int i = 1; i < _ShortPath.Count; i++)
        {
            float seg = Vector3.Distance(_ShortPath[i - 1], _ShortPath[i]);
            if (distance <= seg && seg > 0f) return Vector3.Lerp(_ShortPath[i - 1], _ShortPath[i], distance / seg);
            distance -= seg;
        }
        return _ShortPath[^1];
    }
}
