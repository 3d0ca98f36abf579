using System.Numerics;

namespace Fletch.Engine;

/// <summary>What of a transform a <see cref="TransformTweener"/> moves.</summary>
internal enum TransformChannel
{
    Position, PositionX, PositionY, PositionZ,
    LocalPosition, LocalPositionX, LocalPositionY, LocalPositionZ,
    Rotation, LocalRotation, LookAt,
    Scale, ScaleX, ScaleY, ScaleZ,
}

/// <summary>
/// A tween of one channel of a transform, without delegates (so making one allocates only the
/// tween). Single-axis channels write only their axis each update, so tweens of x and of y run
/// side by side. Rotations go the short way from the captured rotation to the end rotation.
/// </summary>
internal sealed class TransformTweener : Tweener
{
    private Transform _transform;
    private TransformChannel _channel;
    private Vector3 _endVector;
    private Quaternion _endRotation;
    private Vector3 _up;
    private Vector3 _from, _to;
    private Quaternion _fromRotation, _toRotation;

    public TransformTweener(Transform transform, TransformChannel channel, Vector3 end, float duration)
        : this(transform, channel, end, Quaternion.Identity, Vector3.UnitY, duration) { }

    public TransformTweener(Transform transform, TransformChannel channel, Quaternion end, float duration)
        : this(transform, channel, Vector3.Zero, end, Vector3.UnitY, duration) { }

    public TransformTweener(Transform transform, TransformChannel channel, Vector3 end, Quaternion endRotation, Vector3 up, float duration)
        : base(duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        _transform = transform;
        _channel = channel;
        _endVector = end;
        _endRotation = Quaternion.Normalize(endRotation);
        _up = up;
        target = transform;
    }

    /// <summary>
    /// <paramref name="reuse"/> made again as a new tween with these arguments when it is a dead
    /// transform tween that nothing drives any more; otherwise a spare of the world's, or a new one. Only the caller that made
    /// <paramref name="reuse"/> may pass it: whoever else still holds it would see it come back.
    /// </summary>
    internal static TransformTweener Reuse(Tween? reuse, Transform transform, TransformChannel channel, Vector3 end, Quaternion endRotation, float duration)
        => Reuse(reuse, transform, channel, end, endRotation, Vector3.UnitY, duration);

    /// <summary>A new transform tween of the running world, made from one of its spares when it has one.</summary>
    internal static TransformTweener Make(Transform transform, TransformChannel channel, Vector3 end, Quaternion endRotation, Vector3 up, float duration)
        => Reuse(null, transform, channel, end, endRotation, up, duration);

    private static TransformTweener Reuse(Tween? reuse, Transform transform, TransformChannel channel, Vector3 end, Quaternion endRotation, Vector3 up, float duration)
    {
        if (reuse is not TransformTweener { Reusable: true } old)
        {
            var spare = TweenSystem.Current.SpareTransformTween();
            if (spare is null) return new TransformTweener(transform, channel, end, endRotation, up, duration);
            old = spare;
        }
        ArgumentNullException.ThrowIfNull(transform);
        old.ResetToNew(duration);
        old._transform = transform;
        old._channel = channel;
        old._endVector = end;
        old._endRotation = Quaternion.Normalize(endRotation);
        old._up = up;
        old._from = old._to = Vector3.Zero;
        old._fromRotation = old._toRotation = Quaternion.Identity;
        old.target = transform;
        return old;
    }

    private TransformTweener() : base(0f) => _transform = null!;

    /// <summary>A dead tween of no transform, for a tween system's spares (made again before any use).</summary>
    internal static TransformTweener Spare()
    {
        var t = new TransformTweener();
        t.KillSilently();
        return t;
    }

    internal override bool IsTargetGone => _transform.IsDestroyed || base.IsTargetGone;

    protected override void Begin()
    {
        var t = _transform;
        switch (_channel)
        {
            case TransformChannel.Position: StartVector(t.Position); break;
            case TransformChannel.LocalPosition: StartVector(t.LocalPosition); break;
            case TransformChannel.Scale: StartVector(t.LocalScale); break;
            case TransformChannel.PositionX: StartAxis(t.Position.X, _endVector.X); break;
            case TransformChannel.PositionY: StartAxis(t.Position.Y, _endVector.Y); break;
            case TransformChannel.PositionZ: StartAxis(t.Position.Z, _endVector.Z); break;
            case TransformChannel.LocalPositionX: StartAxis(t.LocalPosition.X, _endVector.X); break;
            case TransformChannel.LocalPositionY: StartAxis(t.LocalPosition.Y, _endVector.Y); break;
            case TransformChannel.LocalPositionZ: StartAxis(t.LocalPosition.Z, _endVector.Z); break;
            case TransformChannel.ScaleX: StartAxis(t.LocalScale.X, _endVector.X); break;
            case TransformChannel.ScaleY: StartAxis(t.LocalScale.Y, _endVector.Y); break;
            case TransformChannel.ScaleZ: StartAxis(t.LocalScale.Z, _endVector.Z); break;
            case TransformChannel.Rotation: StartRotation(t.Rotation); break;
            case TransformChannel.LocalRotation: StartRotation(t.LocalRotation); break;
            case TransformChannel.LookAt:
                _fromRotation = t.Rotation;
                var dir = relative ? _endVector : _endVector - t.Position;
                // Looking at its own position leaves the rotation as it is.
                _toRotation = dir.LengthSquared() < 1e-12f ? _fromRotation : EulerMath.LookRotation(dir, _up);
                break;
        }
    }

    private void StartVector(Vector3 current)
    {
        _from = current;
        _to = relative ? current + _endVector : _endVector;
    }

    private void StartAxis(float current, float end)
    {
        _from = new Vector3(current, 0f, 0f);
        _to = new Vector3(relative ? current + end : end, 0f, 0f);
    }

    // Relative rotations turn further by the end rotation, in the space the channel works in.
    private void StartRotation(Quaternion current)
    {
        _fromRotation = current;
        _toRotation = relative ? Quaternion.Normalize(_endRotation * current) : _endRotation;
    }

    protected override void Apply(float eased, int increments)
    {
        var t = _transform;
        switch (_channel)
        {
            case TransformChannel.Position: t.Position = LerpVector(eased, increments); break;
            case TransformChannel.LocalPosition: t.LocalPosition = LerpVector(eased, increments); break;
            case TransformChannel.Scale: t.LocalScale = LerpVector(eased, increments); break;
            case TransformChannel.PositionX: { var p = t.Position; p.X = LerpAxis(eased, increments); t.Position = p; break; }
            case TransformChannel.PositionY: { var p = t.Position; p.Y = LerpAxis(eased, increments); t.Position = p; break; }
            case TransformChannel.PositionZ: { var p = t.Position; p.Z = LerpAxis(eased, increments); t.Position = p; break; }
            case TransformChannel.LocalPositionX: { var p = t.LocalPosition; p.X = LerpAxis(eased, increments); t.LocalPosition = p; break; }
            case TransformChannel.LocalPositionY: { var p = t.LocalPosition; p.Y = LerpAxis(eased, increments); t.LocalPosition = p; break; }
            case TransformChannel.LocalPositionZ: { var p = t.LocalPosition; p.Z = LerpAxis(eased, increments); t.LocalPosition = p; break; }
            case TransformChannel.ScaleX: { var s = t.LocalScale; s.X = LerpAxis(eased, increments); t.LocalScale = s; break; }
            case TransformChannel.ScaleY: { var s = t.LocalScale; s.Y = LerpAxis(eased, increments); t.LocalScale = s; break; }
            case TransformChannel.ScaleZ: { var s = t.LocalScale; s.Z = LerpAxis(eased, increments); t.LocalScale = s; break; }
            case TransformChannel.Rotation:
            case TransformChannel.LookAt: t.Rotation = SlerpRotation(eased, increments); break;
            case TransformChannel.LocalRotation: t.LocalRotation = SlerpRotation(eased, increments); break;
        }
    }

    private Vector3 LerpVector(float e, int k)
    {
        var step = (_to - _from) * k;
        return (_from + step) * (1f - e) + (_to + step) * e;
    }

    private float LerpAxis(float e, int k)
    {
        float step = (_to.X - _from.X) * k;
        return (_from.X + step) * (1f - e) + (_to.X + step) * e;
    }

    private Quaternion SlerpRotation(float e, int k)
    {
        // Exact at the ends; eases that overshoot (back, elastic) extrapolate past them.
        var q = e == 0f ? _fromRotation : e == 1f ? _toRotation : Quaternion.Slerp(_fromRotation, _toRotation, e);
        if (k == 0) return q;
        return Quaternion.Normalize(Power(_toRotation * Quaternion.Inverse(_fromRotation), k) * q);
    }

    private static Quaternion Power(Quaternion q, int k)
    {
        q = Quaternion.Normalize(q);
        if (q.W < 0f) q = -q;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - q.W * q.W));
        if (s < 1e-6f) return Quaternion.Identity;
        float angle = 2f * MathF.Acos(Math.Clamp(q.W, -1f, 1f));
        return Quaternion.CreateFromAxisAngle(new Vector3(q.X, q.Y, q.Z) / s, angle * k);
    }
}
