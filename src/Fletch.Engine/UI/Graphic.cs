namespace Fletch.Engine;

/// <summary>
/// A visible UI element (image or text) with a colour. Only graphics with
/// <see cref="RaycastTarget"/> set are found under a touch; they catch it and block what lies
/// beneath. Disabling the component hides it; deactivating its object hides it and its children.
/// </summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? _rect;
    internal Button? tintButton;

    public Color Color = Color.White;

    public bool RaycastTarget = true;

    /// <summary>The element's rectangle; added to the object on first use if it has none.</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (_rect is null || _rect.IsDestroyed)
                _rect = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            return _rect;
        }
    }

    /// <summary>The root canvas, or null outside any canvas.</summary>
    public Canvas? Canvas => IsAttached ? RectTransform.FindRootCanvas(Transform) : null;

    /// <summary>The rectangle in window pixels (see RectTransform.GetScreenRect).</summary>
    public Rect GetScreenRect() => RectTransform.ComputeRect(Transform, out _);
}
