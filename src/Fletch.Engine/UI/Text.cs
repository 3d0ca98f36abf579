namespace Fletch.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A text in the element's rectangle. With <see cref="BestFit"/> the renderer picks the largest
/// size from <see cref="MinSize"/> to <see cref="MaxSize"/> at which the text fits the rectangle
/// (and <see cref="FontSize"/> is not used); otherwise it draws at <see cref="FontSize"/>. Sizes are
/// in canvas units (pixels of the reference resolution). Texts do not catch touches unless
/// <see cref="Graphic.RaycastTarget"/> is set: a label over the play area should not swallow a drag.
/// </summary>
public sealed class Text : Graphic
{
    public string Value = "";

    public float FontSize = 40f;

    public TextAnchor Alignment = TextAnchor.MiddleCenter;

    public bool BestFit;

    public float MinSize = 10f;

    public float MaxSize = 40f;

    public bool Bold;

    /// <summary>Break lines at spaces to stay inside the rectangle's width.</summary>
    public bool Wrap = true;

    public float LineSpacing = 1f;

    /// <summary>Outline thickness in canvas units; 0 for none.</summary>
    public float OutlineWidth;

    public Color OutlineColor = Color.Black;

    public Text() => RaycastTarget = false;
}
