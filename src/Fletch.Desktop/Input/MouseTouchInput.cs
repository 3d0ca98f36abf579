using System.Globalization;
using Fletch.Engine;
using Raylib_cs;

namespace Fletch.Desktop.Input;

/// <summary>
/// The left mouse button of the window as the first touch. Under X every press and release comes
/// from <see cref="X11ButtonEvents"/>, so a click quicker than a frame is still a tap; elsewhere
/// (or without X Input 2) from raylib's per-frame button state, read after EndDrawing polled the
/// events. Each change of phase is logged with its position ("touch Began at (120, 300)"), which is
/// what a player's log and the desktop tests read back; steady moved or stationary frames are not
/// repeated.
/// </summary>
public sealed class MouseTouchInput : ITouchInput, IDisposable
{
    private readonly MouseTouchTracker _tracker = new();
    private readonly X11ButtonEvents? _events = X11ButtonEvents.TryOpen();
    private readonly List<bool> _presses = new();
    private readonly List<MouseEdge> _edges = new();
    private TouchPhase? _lastLogged;

    public MouseTouchInput()
    {
        Log.Info(_events is not null ? "input: mouse buttons from X input events" : "input: mouse buttons from the window's per-frame state");
    }

    public void Read(List<Touch> touches)
    {
        var p = Raylib.GetMousePosition();
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        Touch? touch;
        if (_events is not null)
        {
            _presses.Clear();
            _events.Read(_presses, Raylib.IsCursorOnScreen());
            _edges.Clear();
            foreach (bool press in _presses) _edges.Add(new MouseEdge(press, p));
            touch = _tracker.Step(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_edges), down, p, Raylib.GetScreenHeight());
        }
        else
        {
            var sample = new MouseSample(Raylib.IsMouseButtonPressed(MouseButton.Left), down, Raylib.IsMouseButtonReleased(MouseButton.Left), p);
            touch = _tracker.Step(sample, Raylib.GetScreenHeight());
        }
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

    public void Dispose() => _events?.Dispose();
}
