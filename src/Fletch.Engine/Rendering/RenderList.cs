namespace Fletch.Engine;

/// <summary>
/// A plain snapshot of what one frame shows, filled by <see cref="RenderWorld.Collect"/> and walked
/// by the renderer. The lists are reused from frame to frame, so collecting allocates nothing once
/// they have grown. Draw order: meshes, bone figures, shadows, ribbons and particles in 3D (the renderer sorts
/// transparent ones as it likes), then <see cref="WorldUi"/> in 3D, then <see cref="ScreenUi"/> in
/// list order (billboarded labels far to near, then the screen canvases by sorting order).
/// </summary>
public sealed class RenderList
{
    public CameraView Camera;
    public LightingInfo Lighting;

    public readonly List<MeshDrawItem> Meshes = new();
    public readonly List<FigureDrawItem> Figures = new();
    public readonly List<ShadowDrawItem> Shadows = new();
    public readonly List<RibbonDrawItem> Ribbons = new();
    public readonly List<RibbonPoint> RibbonPoints = new();
    public readonly List<ParticleDrawItem> ParticleBatches = new();
    public readonly List<ParticleInstance> Particles = new();
    public readonly List<UiDrawItem> WorldUi = new();
    public readonly List<UiDrawItem> ScreenUi = new();

    // What the last collect walked the scene's tree for (see RenderWorld.Sources); kept by Clear.
    internal readonly List<(Component component, Transform transform)> Sources = new();
    internal Scene? SourcesScene;
    internal int SourcesVersion;

    // The scene's root canvases in draw order, kept like the sources (see SortedCanvases).
    internal readonly SortedCanvases Canvases = new();

    public void Clear()
    {
        Camera = default;
        Lighting = default;
        Meshes.Clear();
        Figures.Clear();
        Shadows.Clear();
        Ribbons.Clear();
        RibbonPoints.Clear();
        ParticleBatches.Clear();
        Particles.Clear();
        WorldUi.Clear();
        ScreenUi.Clear();
    }
}
