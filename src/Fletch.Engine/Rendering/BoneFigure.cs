namespace Fletch.Engine;

/// <summary>
/// The root of a figure drawn from its bones (a jointed character without a mesh): it lists the
/// <see cref="FigureBone"/>s in drawing order, first the one a renderer culls the figure around,
/// so the renderer gets a whole figure from the render list without searching. The figure's colour
/// is the material of a mesh renderer on the same object (one without a mesh); a disabled renderer
/// hides the figure. The object's scale maps figure units to world units.
/// </summary>
public sealed class BoneFigure : Component
{
    /// <summary>Bones of the figure, parents before children.</summary>
    public List<FigureBone> Bones = new();

    /// <summary>Unscaled standing height of the figure, in figure units (its size for culling and detail).</summary>
    public float Height;

    /// <summary>The world height the figure has at its current scale, standing upright.</summary>
    public float WorldHeight => Height * MathF.Abs(Transform.LossyScale.Y);
}
