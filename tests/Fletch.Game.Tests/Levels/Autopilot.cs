using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.Levels;

/// <summary>
/// Writes a level's replay by flying a route: after the launch freeze it taps to start steering,
/// then, whenever the arrow's target heading strays from the route ahead, it presses, drags by the
/// exact amount the arrow's drag rule turns it, and lifts again; at the finale it taps when the
/// strength gauge passes the meter's centre. The touches it makes are the replay; the level tests
/// only ever play the recorded file.
/// </summary>
public sealed class Autopilot
{
    private const float LookAhead = 7f;
    private readonly LevelPlayer _p;
    private readonly (float Z, float X, float Y)[] _route;
    private readonly ReplayFile _out;
    private const float Dt = 1f / 60f;
    private static readonly Vector2 Centre = new(LevelPlayer.Width / 2f, LevelPlayer.Height * 0.35f);

    public Autopilot(LevelPlayer player, int level, (float Z, float X, float Y)[] route)
    {
        _p = player;
        _route = route;
        _out = new ReplayFile { Level = level };
    }

    public ReplayFile Recording => _out;

    private void Frame(params Touch[] t)
    {
        _out.Frames.Add((Dt, t));
        _p.Frame(Dt, t);
    }

    private static Touch T(TouchPhase phase, Vector2 at) => new(0, at, phase);

    /// <summary>Flies the level; true when the level-complete panel showed.</summary>
    public bool Fly(int maxFrames = 20000)
    {
        // Throw, then wait for the freeze.
        while (Time.TimeScale != 0f && _p.Frames < 400) Frame();
        Frame(T(TouchPhase.Began, Centre));
        Frame(T(TouchPhase.Ended, Centre));
        var arrow = _p.Arrow;
        while (!_p.Game._FinishLineReached && !_p.Lost && _p.Frames < maxFrames)
        {
            var pos = arrow.Transform.Position;
            var (x, y) = RouteAt(pos.Z + LookAhead);
            float yawWanted = Math.Clamp(MathF.Atan2(x - pos.X, LookAhead) * 180f / MathF.PI, -40f, 40f);
            float pitchWanted = Math.Clamp(-MathF.Atan2(y - pos.Y, LookAhead) * 180f / MathF.PI, -30f, 30f);
            float yawErr = Wrap(yawWanted - Wrap(arrow._TargetAngle.Y));
            float pitchErr = Wrap(pitchWanted - Wrap(arrow._TargetAngle.X));
            if (MathF.Abs(yawErr) < 2.5f && MathF.Abs(pitchErr) < 2.5f || pos.Z < 10f)
            {
                Frame();
                continue;
            }
            // Press: the arrow takes its angles at this moment as the drag's base.
            Frame(T(TouchPhase.Began, Centre));
            var e = arrow.Transform.EulerAngles;
            float dYaw = Wrap(yawWanted - Wrap(e.Y));
            float dPitch = Wrap(pitchWanted - Wrap(e.X));
            float dx = dYaw / (arrow._TurnSens * 90f / (LevelPlayer.Width / 2f));
            float dy = -dPitch / (arrow._UpSens * 90f / (LevelPlayer.Height / 2f));
            var to = Centre + new Vector2(dx, dy);
            Frame(T(TouchPhase.Moved, to));
            Frame(T(TouchPhase.Ended, to));
            for (int k = 0; k < 3; k++) Frame();
        }
        if (_p.Lost) return false;
        // Finale: the meter swings; tap near its centre.
        var meter = FinalThrow;
        while (!(meter._StrenghtMeter && meter._StrenghtMeter!.GameObject.ActiveSelf) && _p.Frames < maxFrames) Frame();
        while (_p.Frames < maxFrames)
        {
            float gx = meter._StrengthGauge!.AnchoredPosition.X;
            if (MathF.Abs(gx) < 40f) break;
            Frame();
        }
        Frame(T(TouchPhase.Began, Centre));
        Frame(T(TouchPhase.Ended, Centre));
        while (!_p.Completed && !_p.Lost && _p.Frames < maxFrames) Frame();
        for (int k = 0; k < 30 && _p.Completed; k++) Frame();
        return _p.Completed;
    }

    private FinalThrowScript FinalThrow => _p.Game._FinalThrowScript!;

    private (float X, float Y) RouteAt(float z)
    {
        if (z <= _route[0].Z) return (_route[0].X, _route[0].Y);
        for (int i = 1; i < _route.Length; i++)
        {
            if (z > _route[i].Z) continue;
            var a = _route[i - 1];
            var b = _route[i];
            float t = (z - a.Z) / (b.Z - a.Z);
            return (a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);
        }
        return (_route[^1].X, _route[^1].Y);
    }

    private static float Wrap(float a)
    {
        a %= 360f;
        if (a > 180f) a -= 360f;
        if (a < -180f) a += 360f;
        return a;
    }
}
