using System.Numerics;

namespace Fletch.Engine;

/// <summary>
/// A flat-coloured shape or icon. A fill cuts the shape down to a fraction of it: a horizontal
/// fill from the left or right edge, a vertical one from the bottom or top, a radial one sweeping
/// round from the <see cref="FillOrigin"/> edge (clockwise unless <see cref="FillClockwise"/> is
/// clear). The fill amount is kept in [0, 1] whatever is assigned (a NaN reads as 0), so a progress
/// bar can be fed a raw ratio.
/// </summary>
public sealed class Image : Graphic
{
    [SerializeField] private float _fillAmount = 1f;

    public ImageShape Shape = ImageShape.Rectangle;

    /// <summary>Corner radius of <see cref="ImageShape.RoundedRectangle"/>, canvas units (limited to half the shorter side).</summary>
    public float CornerRadius = 24f;

    public FillMethod FillMethod = FillMethod.None;

    public FillOrigin FillOrigin = FillOrigin.Left;

    public bool FillClockwise = true;

    /// <summary>Keep plain shapes at the aspect of a square (a circle stays round in a wide rectangle).</summary>
    public bool PreserveAspect;

    /// <summary>Border thickness in canvas units; 0 for none.</summary>
    public float OutlineWidth;

    public Color OutlineColor = Color.Black;

    /// <summary>A darker copy drawn this far away underneath (canvas units, y up); zero for none.</summary>
    public Vector2 ShadowOffset;

    public Color ShadowColor = new(0f, 0f, 0f, 0.35f);

    public float FillAmount
    {
        get => Clamp01(_fillAmount);
        set => _fillAmount = Clamp01(value);
    }

    // Scene data may hold any number; the getter clamps too, so a stored 1.5 reads as 1.
    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
