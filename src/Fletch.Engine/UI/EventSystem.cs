using System.Numerics;

namespace Fletch.Engine;

/// <summary>
/// Turns the first touch into presses and clicks on the screen-space UI, right after the frame's
/// input is read (before any per-frame hook): the topmost raycast target under the finger gets
/// the press (or the nearest parent that handles it), the release goes to whatever was pressed,
/// and a click goes to it when the finger comes up over the same handler. A touch that began on
/// an element that handles it (a button, not a decorative panel) belongs to the UI from its first
/// frame to its last (<see cref="TouchTakenByUI"/>), so the game leaves it alone. Answers which UI
/// elements lie under a screen point. World-space canvases (labels over characters and tiles)
/// never catch touches.
/// </summary>
public sealed class EventSystem : IWorldSystem
{
    private readonly List<Graphic> _hits = new();
    private GameObject? _pressed;
    private bool _down;
    private bool _taken;

    [ThreadStatic] private static List<Canvas>? _canvases;
    [ThreadStatic] private static List<Graphic>? _probe;

    /// <summary>The event system of the running world.</summary>
    public static EventSystem? Current => World.Current?.GetSystem<EventSystem>();

    /// <summary>The object that took the current press, or null.</summary>
    public GameObject? PressedObject => _pressed;

    /// <summary>
    /// The first touch of this frame began on an element that handles touches: it is the UI's,
    /// also on its ended frame (after the click) and while the element has gone meanwhile.
    /// </summary>
    public bool TouchTakenByUI => _taken;

    public void AfterInput()
    {
        if (Input.TouchCount == 0)
        {
            _taken = false;
            if (_down) Release(null, click: false);
            return;
        }
        var touch = Input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                if (_down) Release(null, click: false);
                Press(touch.Position);
                _taken = _pressed is not null;
                break;
            case TouchPhase.Ended:
                if (_down) Release(touch.Position, click: true);
                break;
            case TouchPhase.Canceled:
                if (_down) Release(touch.Position, click: false);
                break;
        }
    }

    public void SceneUnloading(Scene scene)
    {
        _pressed = null;
        _down = false;
        _taken = false;
    }

    private void Press(Vector2 position)
    {
        _down = true;
        RaycastAll(position, _hits);
        var hit = _hits.Count > 0 ? _hits[0].GameObject : null;
        _hits.Clear();
        _pressed = hit is null ? null : FindHandler<IPointerDownHandler>(hit) ?? FindHandler<IPointerClickHandler>(hit);
        if (_pressed is not null)
            Send<IPointerDownHandler>(_pressed, new PointerEvent(position, _pressed), static (h, e) => h.OnPointerDown(e));
    }

    private void Release(Vector2? position, bool click)
    {
        var pressed = _pressed;
        _pressed = null;
        _down = false;
        if (!EngineObject.Exists(pressed)) return;
        var pos = position ?? Vector2.Zero;
        Send<IPointerUpHandler>(pressed, new PointerEvent(pos, pressed), static (h, e) => h.OnPointerUp(e));
        if (!click || position is null) return;
        RaycastAll(pos, _hits);
        var hit = _hits.Count > 0 ? _hits[0].GameObject : null;
        _hits.Clear();
        if (hit is not null && FindHandler<IPointerClickHandler>(hit) == pressed)
            Send<IPointerClickHandler>(pressed, new PointerEvent(pos, pressed), static (h, e) => h.OnPointerClick(e));
    }

    /// <summary>The object itself or its nearest parent with an enabled component of type T.</summary>
    private static GameObject? FindHandler<T>(GameObject start) where T : class
    {
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && Handles(comps[i])) return t.GameObject;
        }
        return null;
    }

    private static bool Handles(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    private static void Send<T>(GameObject target, PointerEvent e, Action<T, PointerEvent> call) where T : class
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || !Handles(comps[i])) continue;
            try
            {
                call(h, e);
            }
            catch (Exception ex)
            {
                Log.Error($"UI pointer handler {comps[i].GetType().Name} on '{target.Name}' failed: {ex}");
            }
        }
    }

    /// <summary>The raycast-target graphics under a screen point (pixels, y up), topmost first.</summary>
    public static List<Graphic> RaycastAll(Vector2 screenPoint)
    {
        var list = new List<Graphic>();
        RaycastAll(screenPoint, list);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the raycast targets under the point, topmost first.</summary>
    public static void RaycastAll(Vector2 screenPoint, List<Graphic> results)
    {
        results.Clear();
        var canvases = _canvases ??= new List<Canvas>();
        Canvas.GetSorted(canvases, RenderMode.ScreenSpaceOverlay);
        var visitor = new HitVisitor(screenPoint, results);
        foreach (var c in canvases) UiWalker.Walk(c, c.RootRect, new Vector2(c.ScaleFactor), ref visitor);
        canvases.Clear();
        results.Reverse();
    }

    /// <summary>True when a raycast-target UI element lies under the point.</summary>
    public static bool IsPointerOverUI(Vector2 screenPoint)
    {
        var list = _probe ??= new List<Graphic>();
        RaycastAll(screenPoint, list);
        bool any = list.Count > 0;
        list.Clear();
        return any;
    }

    private readonly struct HitVisitor(Vector2 point, List<Graphic> hits) : IUiVisitor
    {
        public void Visit(Graphic graphic, Rect rect, Vector2 scale, Color tint)
        {
            if (graphic.RaycastTarget && rect.Contains(point)) hits.Add(graphic);
        }
    }
}
