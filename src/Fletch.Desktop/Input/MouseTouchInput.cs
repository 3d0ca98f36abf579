using System.Globalization;
using Fletch.Engine;
using Raylib_cs;

namespace Fletch.Desktop.Input;

/// <summary>
/// The left mouse button of the window as the first touch. Raylib polls events in EndDrawing, so
/// the state read at the start of the next frame is that frame's input. Each change of phase is
/// logged with its position ("touch Began at (120, 300)"), which is what a player's log and the
/// desktop tests read back; steady moved or stationary frames are not repeated.
/// </summary>
public sealed class MouseTouchInput : ITouchInput
{
    private readonly MouseTouchTracker _tracker = new();
    private TouchPhase? _lastLogged;

    public void Read(List<Touch> touches)
    {
        var p = Raylib.GetMousePosition();
        var sample = new MouseSample(
            Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left),
            p);
        var touch = _tracker.Step(sample, Raylib.GetScreenHeight());
        if (touch is not { } t)
        {
            _lastLogged = null;
            return;
        }
        touches.Add(t);
        if (t.Phase != _lastLogged)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"touch {t.Phase} at ({t.Position.X:0.#}, {t.Position.Y:0.#})"));
            _lastLogged = t.Phase == TouchPhase.Ended ? null : t.Phase;
        }
    }
}
