using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// Plays a level through touches alone, as a player would. After the launch freeze it taps to
/// start steering; whenever the arrow's target heading strays from the point the pilot aims at,
/// it presses, drags by the exact amount the arrow's drag rule turns it, and lifts again; at the
/// finale it taps when the strength gauge passes the meter's centre. Every frame it plays is kept
/// in <see cref="Frames"/>, so a flight can be saved as a replay.
/// </summary>
public abstract class Pilot
{
    private const float Dt = GameSession.FrameTime;
    private static readonly Vector2 Centre = new(GameSession.PortraitScreen.X / 2f, GameSession.PortraitScreen.Y * 0.35f);

    protected Pilot(LevelRun run) => Run = run;

    protected LevelRun Run { get; }

    public List<RecordedFrame> Frames { get; } = new();

    /// <summary>The point to fly at from the arrow's position, or null to leave the arrow alone.</summary>
    protected abstract Vector3? AimAt(Vector3 arrow);

    private void Frame(params Touch[] t)
    {
        Frames.Add(new RecordedFrame(Dt, t));
        Run.Frame(Dt, t);
    }

    private static Touch T(TouchPhase phase, Vector2 at) => new(0, at, phase);

    /// <summary>Flies the level; true when the level-complete panel showed.</summary>
    public bool Fly(int maxFrames = 20000)
    {
        // Throw, then wait for the freeze.
        while (Time.TimeScale != 0f && Run.Frames < 400) Frame();
        Frame(T(TouchPhase.Began, Centre));
        Frame(T(TouchPhase.Ended, Centre));
        var arrow = Run.Arrow;
        while (!Run.Game._FinishLineReached && !Run.Lost && Run.Frames < maxFrames)
        {
            var pos = arrow.Transform.Position;
            if (pos.Z < 10f || AimAt(pos) is not { } aim)
            {
                Frame();
                continue;
            }
            float ahead = MathF.Max(1f, aim.Z - pos.Z);
            float yawWanted = Math.Clamp(MathF.Atan2(aim.X - pos.X, ahead) * 180f / MathF.PI, -40f, 40f);
            float pitchWanted = Math.Clamp(-MathF.Atan2(aim.Y - pos.Y, ahead) * 180f / MathF.PI, -30f, 30f);
            float yawErr = Wrap(yawWanted - Wrap(arrow._TargetAngle.Y));
            float pitchErr = Wrap(pitchWanted - Wrap(arrow._TargetAngle.X));
            if (MathF.Abs(yawErr) < 2.5f && MathF.Abs(pitchErr) < 2.5f)
            {
                Frame();
                continue;
            }
            // Press: the arrow takes its angles at this moment as the drag's base.
            Frame(T(TouchPhase.Began, Centre));
            var e = arrow.Transform.EulerAngles;
            float dYaw = Wrap(yawWanted - Wrap(e.Y));
            float dPitch = Wrap(pitchWanted - Wrap(e.X));
            float dx = dYaw / (arrow._TurnSens * 90f / (GameSession.PortraitScreen.X / 2f));
            float dy = -dPitch / (arrow._UpSens * 90f / (GameSession.PortraitScreen.Y / 2f));
            var to = Centre + new Vector2(dx, dy);
            Frame(T(TouchPhase.Moved, to));
            Frame(T(TouchPhase.Ended, to));
            for (int k = 0; k < 3; k++) Frame();
        }
        if (Run.Lost) return false;
        // Finale: the meter swings; tap near its centre.
        var meter = Run.Game._FinalThrowScript!;
        while (!(meter._StrenghtMeter && meter._StrenghtMeter!.GameObject.ActiveSelf) && Run.Frames < maxFrames) Frame();
        while (Run.Frames < maxFrames)
        {
            float gx = meter._StrengthGauge!.AnchoredPosition.X;
            if (MathF.Abs(gx) < 40f) break;
            Frame();
        }
        Frame(T(TouchPhase.Began, Centre));
        Frame(T(TouchPhase.Ended, Centre));
        while (!Run.Completed && !Run.Lost && Run.Frames < maxFrames) Frame();
        for (int k = 0; k < 30 && Run.Completed; k++) Frame();
        return Run.Completed;
    }

    private static float Wrap(float a)
    {
        a %= 360f;
        if (a > 180f) a -= 360f;
        if (a < -180f) a += 360f;
        return a;
    }
}
