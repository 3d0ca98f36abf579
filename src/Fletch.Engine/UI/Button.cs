namespace Fletch.Engine;

/// <summary>
/// A clickable UI element: a touch that goes down and comes up on it (or on one of its children
/// without a handler of its own) clicks it once, which runs the stored <see cref="OnClick"/> calls
/// in order and then the <see cref="Clicked"/> event. The button needs a raycast-target graphic in
/// its tree to be found. While pressed its graphic is tinted with <see cref="PressedTint"/> and the
/// element shrinks to <see cref="PressedScale"/>; a button that is not interactable still blocks
/// the touch but does nothing, and is drawn with <see cref="DisabledTint"/>.
/// </summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private Graphic? _tinted;

    public bool Interactable = true;

    /// <summary>The graphic tinted while pressed; the graphic on the button's own object when null.</summary>
    public Graphic? TargetGraphic;

    public Color PressedTint = new(0.8f, 0.8f, 0.8f, 1f);

    public Color DisabledTint = new(0.7f, 0.7f, 0.7f, 0.6f);

    public float PressedScale = 0.95f;

    /// <summary>Calls made by name on a click, as scene data binds them.</summary>
    public List<PersistentCall> OnClick = new();

    /// <summary>Raised after the stored calls, for code that subscribes.</summary>
    public event Action? Clicked;

    /// <summary>The touch went down on the button and has not come up yet.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>The tint the renderer applies to the target graphic now.</summary>
    public Color CurrentTint => !Interactable ? DisabledTint : IsPressed ? PressedTint : Color.White;

    public override void OnEnable() => BindGraphic();

    public override void OnDisable()
    {
        IsPressed = false;
        if (_tinted is not null && _tinted.tintButton == this) _tinted.tintButton = null;
        _tinted = null;
    }

    private void BindGraphic()
    {
        var g = TargetGraphic is { IsDestroyed: false } t ? t : GameObject.GetComponent<Graphic>();
        if (_tinted is not null && _tinted != g && _tinted.tintButton == this) _tinted.tintButton = null;
        _tinted = g;
        if (g is not null) g.tintButton = this;
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (!Interactable) return;
        BindGraphic();
        IsPressed = true;
    }

    public void OnPointerUp(PointerEvent e) => IsPressed = false;

    public void OnPointerClick(PointerEvent e)
    {
        if (Interactable && IsActiveAndEnabled) Click();
    }

    /// <summary>Runs the click as a touch would: the stored calls, then the event.</summary>
    public void Click()
    {
        foreach (var call in OnClick.ToArray()) call?.Invoke();
        try
        {
            Clicked?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Error($"Button '{Name}' click handler failed: {ex}");
        }
    }
}
