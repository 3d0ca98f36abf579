using System.Numerics;
using Fletch.Engine;

namespace Fletch.Desktop.Input;

/// <summary>The left mouse button as the window saw it in one frame; position in window pixels, y down.</summary>
public readonly record struct MouseSample(bool Pressed, bool Down, bool Released, Vector2 Position);

/// <summary>One press (true) or release (false) of the left button, at the pointer's window position (y down).</summary>
public readonly record struct MouseEdge(bool Press, Vector2 Position);

/// <summary>
/// Turns the left button's presses and releases into the first touch. Every press and release
/// counts, in order, however many arrive in one frame: each one that changes the state takes a
/// frame of its own (a press is a began frame, a release an ended one), so a click quicker than a
/// frame is a tap and two of them are two taps. Between them a held button is moved or
/// stationary. The button found up with no release left to play ends the touch (a lost event),
/// and one found down without a press begins it (held as the window opened). Positions go to y up.
/// </summary>
public sealed class MouseTouchTracker
{
    private readonly Queue<MouseEdge> _pending = new();
    private bool _active;
    private Vector2 _last;

    public bool Active => _active;

    /// <summary>The touch of this frame, or null when the button is up and was up.</summary>
    /// <param name="edges">The presses and releases since the last frame, oldest first.</param>
    /// <param name="down">Whether the window sees the button down now.</param>
    public Touch? Step(ReadOnlySpan<MouseEdge> edges, bool down, Vector2 position, float screenHeight)
    {
        foreach (var e in edges) _pending.Enqueue(e);
        while (_pending.TryDequeue(out var e))
        {
            if (e.Press == _active) continue; // a press while held or a release while up changes nothing
            _active = e.Press;
            _last = YUp(e.Position, screenHeight);
            return new Touch(0, _last, e.Press ? TouchPhase.Began : TouchPhase.Ended);
        }
        var pos = YUp(position, screenHeight);
        if (!_active)
        {
            if (!down) return null;
            _active = true;
            _last = pos;
            return new Touch(0, pos, TouchPhase.Began);
        }
        if (!down)
        {
            _active = false;
            _last = pos;
            return new Touch(0, pos, TouchPhase.Ended);
        }
        var phase = pos != _last ? TouchPhase.Moved : TouchPhase.Stationary;
        _last = pos;
        return new Touch(0, pos, phase);
    }

    /// <summary>A frame of raylib's per-frame button state, where the order of a press and a release in one frame is inferred.</summary>
    public Touch? Step(in MouseSample s, float screenHeight)
    {
        Span<MouseEdge> edges = stackalloc MouseEdge[2];
        int n = 0;
        if (s.Pressed && s.Released)
        {
            // Down after both: it was released, then pressed again; up: a click inside the frame.
            edges[n++] = new MouseEdge(!s.Down, s.Position);
            edges[n++] = new MouseEdge(s.Down, s.Position);
        }
        else if (s.Pressed) edges[n++] = new MouseEdge(true, s.Position);
        else if (s.Released) edges[n++] = new MouseEdge(false, s.Position);
        return Step(edges[..n], s.Down, s.Position, screenHeight);
    }

    private static Vector2 YUp(Vector2 p, float screenHeight) => new(p.X, screenHeight - p.Y);
}
