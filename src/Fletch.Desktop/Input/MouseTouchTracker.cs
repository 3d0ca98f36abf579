using System.Numerics;
using Fletch.Engine;

namespace Fletch.Desktop.Input;

/// <summary>The left mouse button as the window saw it in one frame; position in window pixels, y down.</summary>
public readonly record struct MouseSample(bool Pressed, bool Down, bool Released, Vector2 Position);

/// <summary>
/// Turns per-frame mouse samples into the first touch: a press begins it, a move while held
/// is moved, a held still frame is stationary, a release (or the button found up without a
/// release, as after a lost event) ends it. Positions go to y up. A press and release seen in
/// the same frame still gives a began frame, then an ended one, so that a quick click is a tap.
/// </summary>
public sealed class MouseTouchTracker
{
    private bool _active;
    private bool _endPending;
    private Vector2 _last;

    public bool Active => _active;

    /// <summary>The touch of this frame, or null when the button is up and was up.</summary>
    public Touch? Step(in MouseSample s, float screenHeight)
    {
        var pos = new Vector2(s.Position.X, screenHeight - s.Position.Y);
        if (!_active)
        {
            if (!s.Pressed && !s.Down) return null;
            _active = true;
            _endPending = !s.Down;
            _last = pos;
            return new Touch(0, pos, TouchPhase.Began);
        }
        if (_endPending || s.Released || !s.Down)
        {
            // A click inside one frame ends where it began.
            var end = _endPending ? _last : pos;
            _active = false;
            _endPending = false;
            _last = pos;
            return new Touch(0, end, TouchPhase.Ended);
        }
        var phase = pos != _last ? TouchPhase.Moved : TouchPhase.Stationary;
        _last = pos;
        return new Touch(0, pos, phase);
    }
}
