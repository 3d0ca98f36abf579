using System.Numerics;

namespace Fletch.Engine;

/// <summary>One point of a trail: where the object was and when (scaled game time).</summary>
public readonly record struct TrailPoint(Vector3 Position, float Time);

/// <summary>
/// A fading ribbon behind a moving object. A point is added whenever the object has moved
/// <see cref="MinVertexDistance"/> from the last one, and each point lives <see cref="Time"/>
/// seconds of scaled game time, so a trail freezes with the game. Width and colour run from the
/// start values at the object to the end values at the oldest point. Points are kept after the
/// object frame, so the head is where the object ends the frame. A trail starts empty each time it
/// is enabled, so an object that is shown again somewhere else draws no streak across the scene.
/// </summary>
public sealed class TrailRenderer : Behaviour, IReusable
{
    private TrailPoint[] _points = new TrailPoint[16];
    private int _first;
    private int _count;

    /// <summary>Seconds a point lives.</summary>
    public float Time = 0.5f;

    public float MinVertexDistance = 0.1f;

    public float StartWidth = 0.3f;

    public float EndWidth;

    public Color StartColor = Color.White;

    public Color EndColor = new(1f, 1f, 1f, 0f);

    /// <summary>While clear, no new points are added; the old ones still fade.</summary>
    public bool Emitting = true;

    public bool Unlit = true;

    /// <summary>Number of recorded points, oldest first (the object's current position is drawn after them).</summary>
    public int PositionCount => _count;

    public TrailPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _points[(_first + index) % _points.Length];
    }

    /// <summary>Removes every point.</summary>
    public void Clear()
    {
        _first = 0;
        _count = 0;
    }

    public override void Awake() => Reserve();

    /// <summary>A pool sizes its copies' rings when it makes them, at load.</summary>
    void IReusable.ResetForReuse()
    {
        Clear();
        Reserve();
    }

    public override void OnEnable()
    {
        Clear();
        Reserve();
    }

    // Frames a second the ring is sized for: at most one point is added a frame, so up to this
    // rate a trail never grows while it plays.
    private const float ReservedRate = 120f;
    private const int MaxReserved = 4096;

    /// <summary>Makes room for every point a trail of this <see cref="Time"/> can hold at
    /// <see cref="ReservedRate"/> frames a second, so the trail does not grow in play.</summary>
    private void Reserve()
    {
        int wanted = (int)Math.Min(MaxReserved, MathF.Ceiling(MathF.Max(0f, Time) * ReservedRate) + 2);
        if (wanted <= _points.Length) return;
        _points = new TrailPoint[(int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)wanted)];
        _first = 0;
        _count = 0;
    }

    public override void LateUpdate() => Sample(Transform.Position, global::Fletch.Engine.Time.GameTime);

    /// <summary>Ages the trail to <paramref name="now"/> and adds <paramref name="position"/> if it is far enough from the last point.</summary>
    public void Sample(Vector3 position, float now)
    {
        float life = MathF.Max(0f, Time);
        while (_count > 0 && now - _points[_first].Time >= life)
        {
            _first = (_first + 1) % _points.Length;
            _count--;
        }
        if (!Emitting) return;
        if (_count > 0)
        {
            var last = _points[(_first + _count - 1) % _points.Length];
            if (Vector3.DistanceSquared(last.Position, position) < MinVertexDistance * MinVertexDistance) return;
        }
        if (_count == _points.Length) Grow();
        _points[(_first + _count) % _points.Length] = new TrailPoint(position, now);
        _count++;
    }

    private void Grow()
    {
        var bigger = new TrailPoint[_points.Length * 2];
        for (int i = 0; i < _count; i++) bigger[i] = _points[(_first + i) % _points.Length];
        _points = bigger;
        _first = 0;
    }
}
