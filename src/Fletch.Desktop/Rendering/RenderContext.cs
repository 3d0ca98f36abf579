using System.Numerics;
using Fletch.Engine;
using Raylib_cs;
using EngineMesh = Fletch.Engine.Mesh;

namespace Fletch.Desktop.Rendering;

/// <summary>What the passes of one frame share: the shader, the GPU meshes, fonts and the view.</summary>
internal sealed class RenderContext : IDisposable
{
    public readonly LitShader Lit = new();
    public readonly GpuMeshCache Meshes = new();
    public readonly FontCache Fonts = new();

    // Low-poly shapes of the renderer's own: limbs, joints and heads of stickmen, shadow discs.
    public readonly EngineMesh Tube = MeshPrimitives.CreateTube();
    public readonly EngineMesh Joint = MeshPrimitives.CreateSphere(0.5f, 8, 6);
    public readonly EngineMesh Head = MeshPrimitives.CreateSphere(0.5f, 16, 12);
    public readonly EngineMesh Disc = MeshPrimitives.CreateDisc();
    public readonly EngineMesh Cube = MeshPrimitives.CreateCube();

    public GlCamera Camera;
    public ViewFrustum Frustum;
    public Vector3 CameraRight = Vector3.UnitX;
    public Vector3 CameraUp = Vector3.UnitY;
    public Vector3 CameraForward = Vector3.UnitZ;

    /// <summary>Window size in screen units (what 2D drawing and touches use).</summary>
    public float ScreenWidth, ScreenHeight;

    /// <summary>Render pixels per screen unit (2 on a HiDPI desktop).</summary>
    public float PixelScale = 1f;

    public void SetCamera(in Fletch.Engine.CameraView view, Vector3 shake, float aspect)
    {
        Camera = new GlCamera(view.Position + shake, view.Rotation, view.FieldOfView, view.Near, view.Far);
        Frustum = new ViewFrustum(Camera, aspect);
        CameraRight = Vector3.Transform(Vector3.UnitX, view.Rotation);
        CameraUp = Vector3.Transform(Vector3.UnitY, view.Rotation);
        CameraForward = Vector3.Transform(Vector3.UnitZ, view.Rotation);
    }

    /// <summary>When set, told of every mesh drawn (after culling): the benchmark copies a frame's draw list with it.</summary>
    public Action<EngineMesh, Matrix4x4, Fletch.Engine.Color>? DrawObserver;

    /// <summary>
    /// Draws an engine mesh with the lit shader and the given colour (the colour uniform is set
    /// here), unless its bounding sphere lies outside the view.
    /// </summary>
    public void DrawMesh(EngineMesh mesh, in Matrix4x4 world, Fletch.Engine.Color color)
    {
        if (!Meshes.TryGet(mesh, out var gpu, out var centre, out float radius)) return;
        var (c, r) = ViewFrustum.WorldSphere(centre, radius, world);
        if (!Frustum.SphereVisible(c, r)) return;
        Lit.SetColor(color);
        Raylib.DrawMesh(gpu, Lit.Material, Matrix4x4.Transpose(world));
        DrawObserver?.Invoke(mesh, world, color);
    }

    public void Dispose()
    {
        Meshes.Dispose();
        Fonts.Dispose();
        Lit.Dispose();
    }
}
