using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

// Touch handling of the arrow: steering by dragging (measured from where the touch began) and,
// after the finish line, the sideways slide. The arrow's handlers do not test for UI under the
// pointer: in steering mode a touch on a button steers too.
public partial class ArrowController
{
    /// <summary>Finish mode: the finish line was passed and the finger has been lifted once since.</summary>
    private bool InFinishMode => FinishLineReached && _TakeInput;

    public void OnTouchDown(Vector3 pos)
    {
        if (InFinishMode)
        {
            RecordTouchOrigin(pos);
            Live(TimeController.Instance)?.NormalSpeed();
            Game?.OnNormalTimeScale();
        }
        else if (_Move && _TutorialComplete)
        {
            TouchDownInput(pos);
        }
    }

    /// <summary>
    /// Begins a steering touch: hides the hint panels, slows time and records where the drag is
    /// measured from. Also called by the archer for the first touch after the launch freeze.
    /// </summary>
    public void TouchDownInput(Vector3 pos)
    {
        var game = Game;
        if (game && game._TutorialPanel && game._TutorialPanel.ActiveSelf) game._TutorialPanel.SetActive(false);
        _TutorialComplete = true;
        var archerPanel = _ArcherController ? _ArcherController._TutorialPanel : null;
        Live(archerPanel)?.SetActive(false);
        _Dragging = true;
        RecordTouchOrigin(pos);
        Live(TimeController.Instance)?.SlowAtInput();
        game?.OnInputSlow();
    }

    public void OnTouchDrag(Vector3 pos)
    {
        var screen = Input.ScreenSize;
        if (InFinishMode)
        {
            if (LevelCompleted) return;
            // A window with no width has no drag to measure; keep the arrow where it is.
            if (screen.X <= 0f) return;
            var p = Transform.Position;
            Transform.Position = p with { X = _PosAtInput.X + 4f * (pos.X - _StartTouchPos.X) / screen.X };
            return;
        }
        if (!_Move || !_TutorialComplete) return;
        if (screen.X <= 0f || screen.Y <= 0f) return;

        float pitch, yaw;
        if (_CollidedWithWall)
        {
            Log.Info("Collided with Wall");
            _CollidedWithWall = false;
            pitch = _TargetAngle.X;
            yaw = 0f;
            _StartTouchPos = pos;
        }
        else
        {
            yaw = _RotAtInput.Y + (pos.X - _StartTouchPos.X) * _TurnSens * 90f / (screen.X / 2f);
            pitch = _RotAtInput.X + (_StartTouchPos.Y - pos.Y) * _UpSens * 90f / (screen.Y / 2f);
        }

        if (_MaxHeightReached)
        {
            Log.Info("Max Height Reached");
            var p = Transform.Position;
            Transform.Position = p with { Y = _MaxHeight - 0.1f };
            pitch = MathF.Max(SignedPitch(pitch), 0f);
            yaw = _TargetAngle.Y;
            _StartTouchPos = pos;
        }

        if (_HitGround)
        {
            Log.Info("Hit Ground");
            pitch = MathF.Min(SignedPitch(pitch), 0f);
            yaw = _TargetAngle.Y;
            _StartTouchPos = pos;
        }

        _TargetAngle = new Vector3(pitch, yaw, _TargetAngle.Z);
    }

    public void OnTouchUp(Vector3 pos)
    {
        if (FinishLineReached) _TakeInput = true;
        if (_Move && _TutorialComplete)
        {
            _Dragging = false;
            Live(TimeController.Instance)?.NormalSpeed();
            Game?.OnNormalTimeScale();
        }
    }

    /// <summary>
    /// The pitch as a signed angle in (−180, 180] before the ceiling and ground clamps. The angles
    /// at touch-down are read back in [0, 360), so a nose-up arrow reads about 340: compared raw
    /// with 0, that climb would pass the ceiling's "no climbing" clamp and fail the ground's
    /// "climbing still works", while a dive read as 20 is clamped either way.
    /// </summary>
    private static float SignedPitch(float pitch) => EulerMath.Wrap180(pitch);

    private void RecordTouchOrigin(Vector3 pos)
    {
        _PosAtInput = Transform.Position;
        _RotAtInput = Transform.EulerAngles;
        _StartTouchPos = pos;
    }
}
