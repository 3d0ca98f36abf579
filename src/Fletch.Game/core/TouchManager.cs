using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// Turns the first touch of each frame into at most one of four game events. Only the touch at
/// index 0 counts, so a second finger neither raises events nor changes the first one's. A touch
/// that began on a button (or any element that handles touches) is the UI's and raises nothing,
/// and while the game is paused no touch reaches the game: a pause lifts a held touch (one up
/// event), and the game ignores the rest of it.
/// The events belong to the world (each world has its own handler lists) and outlive a scene
/// reload; subscribers remove their handlers when they are disabled. Adding or removing a handler
/// swaps in a new handler list (see <see cref="TouchHandlers"/>), so a dispatch already running
/// keeps the list it started with: a handler that unsubscribes itself or another during a dispatch
/// changes only the next dispatch.
/// </summary>
public class TouchManager : Behaviour
{
    /// <summary>A touch's screen position in pixels (x right, y up) with z = 0.</summary>
    public delegate void TouchEvent(Vector3 pos);

    /// <summary>The world's dispatcher (looked up once and cached) and its handler lists.</summary>
    private sealed class Handlers
    {
        public TouchManager? Instance;
        public readonly TouchHandlers Down, Up, Drag, Stationary;

        public Handlers()
        {
            var cache = new TouchHandlers.ListCache();
            Down = new TouchHandlers(cache);
            Up = new TouchHandlers(cache);
            Drag = new TouchHandlers(cache);
            Stationary = new TouchHandlers(cache);
        }
    }

    private static Handlers Lists => WorldLocal<Handlers>.Value;

    /// <summary>The scene's dispatcher, looked up once and cached; the events belong to the world.</summary>
    public static TouchManager? Instance
    {
        get
        {
            var h = Lists;
            if (!EngineObject.Exists(h.Instance)) h.Instance = FindObjectOfType<TouchManager>();
            return h.Instance;
        }
    }

    /// <summary>The first touch began.</summary>
    public static event TouchEvent OnTouchDown
    {
        add => Lists.Down.Add(value);
        remove => Lists.Down.Remove(value);
    }

    /// <summary>The first touch ended or was cancelled.</summary>
    public static event TouchEvent OnTouchUp
    {
        add => Lists.Up.Add(value);
        remove => Lists.Up.Remove(value);
    }

    /// <summary>The first touch moved.</summary>
    public static event TouchEvent OnTouchDrag
    {
        add => Lists.Drag.Add(value);
        remove => Lists.Drag.Remove(value);
    }

    /// <summary>The first touch rests.</summary>
    public static event TouchEvent OnTouchStationary
    {
        add => Lists.Stationary.Add(value);
        remove => Lists.Stationary.Remove(value);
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
                Lists.Up.Invoke(_lastPos);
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
        var lists = Lists;
        TouchHandlers? handlers = touch.Phase switch
        {
            TouchPhase.Began => lists.Down,
            TouchPhase.Ended or TouchPhase.Canceled => lists.Up,
            TouchPhase.Moved => lists.Drag,
            TouchPhase.Stationary => lists.Stationary,
            _ => null,
        };
        handlers?.Invoke(_lastPos);
    }
}
