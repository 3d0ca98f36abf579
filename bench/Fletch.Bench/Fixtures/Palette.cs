using Fletch.Engine;

namespace Fletch.Bench.Fixtures;

/// <summary>Shared materials and meshes of the generated scenes (one material per colour, as authored content shares them).</summary>
public sealed class Palette
{
    public Material Ground { get; } = new("bench-ground", new Color(0.55f, 0.75f, 0.45f, 1f));
    public Material Wall { get; } = new("bench-wall", new Color(0.8f, 0.7f, 0.6f, 1f));
    public Material Coin { get; } = new("bench-coin", new Color(1f, 0.8f, 0.1f, 1f));
    public Material Box { get; } = new("bench-box", new Color(0.6f, 0.4f, 0.2f, 1f));
    public Material Tile { get; } = new("bench-tile", new Color(0.3f, 0.6f, 0.9f, 1f));
    public Material Arrow { get; } = new("bench-arrow", new Color(0.9f, 0.2f, 0.2f, 1f));
    public Mesh Cube { get; } = Assets.Load<Mesh>(MeshPrimitives.Cube);
    public Mesh Cylinder { get; } = Assets.Load<Mesh>(MeshPrimitives.Cylinder);

    public static AnimatorController StickmanController => Assets.Load<AnimatorController>("animation/stickman.controller.json");

    /// <summary>Adds a mesh and renderer to <paramref name="go"/>.</summary>
    public static void Show(GameObject go, Mesh mesh, Material material)
    {
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
