using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// Turns the first touch of each frame into at most one of four game events. Only the touch at
/// index 0 counts, so a second finger neither raises events nor changes the first one's. A touch
/// that began on a button (or any element that handles touches) is the UI's and raises nothing,
/// and while the game is paused no touch reaches the game: a pause lifts a held touch (one up
/// event), and the game ignores the rest of it.
/// The events are static and outlive a scene reload; subscribers remove their handlers when they
/// are disabled. Adding or removing a handler swaps in a new handler list (a delegate is
/// immutable), so a dispatch already running keeps the list it started with: a handler that
/// unsubscribes itself or another during a dispatch changes only the next dispatch.
/// </summary>
public class TouchManager : Behaviour
{
    /// <summary>A touch's screen position in pixels (x right, y up) with z = 0.</summary>
    public delegate void TouchEvent(Vector3 pos);

    private static TouchManager? _instance;

    private static TouchEvent? _onTouchDown;
    private static TouchEvent? _onTouchUp;
    private static TouchEvent? _onTouchDrag;
    private static TouchEvent? _onTouchStationary;

    /// <summary>The scene's dispatcher, looked up once and cached; the events themselves are static.</summary>
    public static TouchManager? Instance
    {
        get
        {
            if (!EngineObject.Exists(_instance)) _instance = FindObjectOfType<TouchManager>();
            return _instance;
        }
    }

    // Adding appends (the same handler twice is called twice); removing takes out the last equal
    // handler (same target and method), and removing one that is not there does nothing:
    // Delegate.Combine and Delegate.Remove have exactly these rules and always build a new list.

    /// <summary>The first touch began.</summary>
    public static event TouchEvent OnTouchDown
    {
        add => _onTouchDown = (TouchEvent?)Delegate.Combine(_onTouchDown, value);
        remove => _onTouchDown = (TouchEvent?)Delegate.Remove(_onTouchDown, value);
    }

    /// <summary>The first touch ended or was cancelled.</summary>
    public static event TouchEvent OnTouchUp
    {
        add => _onTouchUp = (TouchEvent?)Delegate.Combine(_onTouchUp, value);
        remove => _onTouchUp = (TouchEvent?)Delegate.Remove(_onTouchUp, value);
    }

    /// <summary>The first touch moved.</summary>
    public static event TouchEvent OnTouchDrag
    {
        add => _onTouchDrag = (TouchEvent?)Delegate.Combine(_onTouchDrag, value);
        remove => _onTouchDrag = (TouchEvent?)Delegate.Remove(_onTouchDrag, value);
    }

    /// <summary>The first touch rests.</summary>
    public static event TouchEvent OnTouchStationary
    {
        add => _onTouchStationary = (TouchEvent?)Delegate.Combine(_onTouchStationary, value);
        remove => _onTouchStationary = (TouchEvent?)Delegate.Remove(_onTouchStationary, value);
    }

    // The game holds the current touch (it saw it begin); a pause lifts it for the game, and the
    // rest of that touch is ignored until a new one begins.
    private bool _held;
    private bool _lifted;
    private Vector3 _lastPos;

    public override void Update()
    {
        if (Time.Paused)
        {
            if (_held)
            {
                _held = false;
                _lifted = true;
                _onTouchUp?.Invoke(_lastPos);
            }
            return;
        }
        if (Input.TouchCount == 0) { _lifted = false; return; }
        if (EventSystem.Current is { TouchTakenByUI: true }) return;
        var touch = Input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began) _lifted = false;
        else if (_lifted) return;
        _lastPos = new Vector3(touch.Position.X, touch.Position.Y, 0f);
        _held = touch.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        TouchEvent? handlers = touch.Phase switch
        {
            TouchPhase.Began => _onTouchDown,
            TouchPhase.Ended or TouchPhase.Canceled => _onTouchUp,
            TouchPhase.Moved => _onTouchDrag,
            TouchPhase.Stationary => _onTouchStationary,
            _ => null,
        };
        handlers?.Invoke(_lastPos);
    }
}
