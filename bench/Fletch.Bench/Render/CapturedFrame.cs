using System.Numerics;
using Fletch.Engine;

namespace Fletch.Bench.Render;

/// <summary>
/// One frame of the game's renderer written down as plain primitives: every mesh it drew (after
/// its culling) with its world matrix and colour, the trails and particles, and the UI items of the frame.
/// </summary>
public sealed class CapturedFrame
{
    public readonly List<(Mesh mesh, Matrix4x4 world, Color color)> Meshes = new();
    public readonly List<UiDrawItem> ScreenUi = new();
    public readonly List<UiDrawItem> WorldUi = new();
    public readonly List<RibbonDrawItem> Ribbons = new();
    public readonly List<RibbonPoint> RibbonPoints = new();
    public readonly List<ParticleDrawItem> ParticleBatches = new();
    public readonly List<ParticleInstance> Particles = new();

    public int Triangles => Meshes.Sum(m => m.mesh.Indices.Length / 3);

    public int Texts => ScreenUi.Count(u => u.Kind == UiItemKind.Text) + WorldUi.Count(u => u.Kind == UiItemKind.Text);

    public int Shapes => ScreenUi.Count + WorldUi.Count - Texts;
}
