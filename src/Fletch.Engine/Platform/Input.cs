using System.Numerics;

namespace Fletch.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger in one frame: position in screen pixels, x right and y up.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

/// <summary>Where touches come from: the mouse on the desktop, a script in tests.</summary>
public interface ITouchInput
{
    /// <summary>Fills <paramref name="touches"/> with this frame's touches, the first touch first.</summary>
    void Read(List<Touch> touches);
}

/// <summary>The keys the game listens to (a desktop has them beside the mouse).</summary>
public enum Key { Space, P, Escape }

/// <summary>Where key presses come from: the window's keyboard on the desktop, a script in tests.</summary>
public interface IKeyInput
{
    /// <summary>Adds the keys pressed since the last frame, in order (a key pressed twice is there twice).</summary>
    void Read(List<Key> pressed);
}

/// <summary>Scripted key presses: each pressed key is reported on the next frame.</summary>
public sealed class ScriptedKeys : IKeyInput
{
    private readonly List<Key> _pending = new();

    public void Press(Key key) => _pending.Add(key);

    public void Read(List<Key> pressed)
    {
        pressed.AddRange(_pending);
        _pending.Clear();
    }
}

/// <summary>
/// The touches and key presses of the current frame, read once at the start of each frame from the
/// world's <see cref="Services.Touches"/> and <see cref="Services.Keys"/>. The state is the current
/// world's (<see cref="InputState"/>); a thread with no world has its own, which no frame reads.
/// </summary>
public static class Input
{
    private static InputState S => WorldState.Ambient.Input;

    public static int TouchCount => S.Touches.Count;

    public static Touch GetTouch(int index) => S.Touches[index];

    /// <summary>
    /// Raised for each key pressed since the last frame, in order, while the frame's input is read
    /// (before its game time is taken, so a pause a key makes holds for the whole frame).
    /// </summary>
    public static event Action<Key>? KeyPressed
    {
        add => S.KeyPressed += value;
        remove => S.KeyPressed -= value;
    }

    /// <summary>The screen size in pixels, set by the host (the desktop window or the headless canvas).</summary>
    public static Vector2 ScreenSize
    {
        get => S.ScreenSize;
        set => S.ScreenSize = value;
    }

    /// <summary>
    /// The pointer's screen position (pixels, y up): the first touch while there is one, else
    /// where it was last seen. A desktop host may also set it to the hovering mouse.
    /// </summary>
    public static Vector2 PointerPosition
    {
        get => S.PointerPosition;
        set => S.PointerPosition = value;
    }
}

/// <summary>
/// Scripted touches for tests and replays: a finger goes down, moves, rests and lifts at
/// screen positions; each frame reports the phase it is in.
/// </summary>
public sealed class ScriptedTouches : ITouchInput
{
    private Vector2 _position;
    private TouchPhase? _phase;
    private bool _down;
    private bool _moved;
    private bool _lift;
    private bool _cancel;
    private Vector2? _second;

    public bool IsDown => _down;

    public Vector2 Position => _position;

    /// <summary>The finger touches the screen at <paramref name="x"/>, <paramref name="y"/> (pixels, y up).</summary>
    public void Down(float x, float y)
    {
        _position = new Vector2(x, y);
        _phase = TouchPhase.Began;
        _down = true;
        _lift = _cancel = _moved = false;
    }

    /// <summary>The finger moves to a new position; the next frame reports it as moved.</summary>
    public void MoveTo(float x, float y)
    {
        if (!_down) return;
        _position = new Vector2(x, y);
        _moved = true;
    }

    /// <summary>The finger is lifted; the next frame reports it as ended.</summary>
    public void Up() { if (_down) _lift = true; }

    /// <summary>The platform cancels the touch; the next frame reports it as cancelled.</summary>
    public void Cancel() { if (_down) _cancel = true; }

    /// <summary>A second finger at a position, or none.</summary>
    public void SecondFinger(Vector2? position) => _second = position;

    public void Read(List<Touch> touches)
    {
        if (!_down) return;
        TouchPhase phase;
        if (_phase == TouchPhase.Began) { phase = TouchPhase.Began; _phase = null; }
        else if (_cancel) phase = TouchPhase.Canceled;
        else if (_lift) phase = TouchPhase.Ended;
        else if (_moved) phase = TouchPhase.Moved;
        else phase = TouchPhase.Stationary;
        _moved = false;
        touches.Add(new Touch(0, _position, phase));
        if (_second is { } s) touches.Add(new Touch(1, s, TouchPhase.Stationary));
        if (phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            _down = _lift = _cancel = false;
        }
    }
}
