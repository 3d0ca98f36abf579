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

    // Low-poly shapes of the renderer's own: limbs, joints and heads of bone figures, shadow discs.
    public readonly EngineMesh Tube = MeshPrimitives.CreateTube();
    public readonly EngineMesh Joint = MeshPrimitives.CreateSphere(0.5f, 8, 6);
    public readonly EngineMesh Head = MeshPrimitives.CreateSphere(0.5f, 16, 12);

    // Coarser joints and heads for figures small on screen (see FigurePass): under software GL
    // every triangle is shaded on the CPU, and a crowd far ahead is mostly joints.
    public readonly EngineMesh JointMid = MeshPrimitives.CreateSphere(0.5f, 6, 4);
    public readonly EngineMesh JointFar = MeshPrimitives.CreateSphere(0.5f, 4, 3);
    public readonly EngineMesh HeadMid = MeshPrimitives.CreateSphere(0.5f, 10, 8);
    public readonly EngineMesh HeadFar = MeshPrimitives.CreateSphere(0.5f, 7, 5);
    public readonly EngineMesh HeadTiny = MeshPrimitives.CreateSphere(0.5f, 5, 3);
    public readonly EngineMesh TubeMid = MeshPrimitives.CreateTube(6);
    public readonly EngineMesh TubeFar = MeshPrimitives.CreateTube(4);
    public readonly EngineMesh TubeTiny = MeshPrimitives.CreateTube(3);
    public readonly EngineMesh ShadowDisc = ShadowMeshes.Soft();
    public readonly EngineMesh SmallShadowDisc = ShadowMeshes.Small();
    public readonly EngineMesh Cube = MeshPrimitives.CreateCube();

    /// <summary>Opaque meshes of the frame, drawn instanced by mesh at <see cref="MeshBatcher.Flush"/>.</summary>
    public readonly MeshBatcher Batch;

    /// <summary>Blob shadows of the frame (blended, drawn after the opaque batch).</summary>
    public readonly MeshBatcher Shadows;

    public RenderContext()
    {
        Batch = new MeshBatcher(this);
        Shadows = new MeshBatcher(this);
    }

    public GlCamera Camera;
    public ViewFrustum Frustum;
    public Vector3 CameraRight = Vector3.UnitX;
    public Vector3 CameraUp = Vector3.UnitY;
    public Vector3 CameraForward = Vector3.UnitZ;

    /// <summary>Window size in screen units (what 2D drawing and touches use).</summary>
    public float ScreenWidth, ScreenHeight;

    /// <summary>Render pixels per screen unit (2 on a HiDPI desktop).</summary>
    public float PixelScale = 1f;

    /// <summary>Mesh draw calls and their triangles issued since the frame began (for the profiler).</summary>
    public int Draws, Triangles;

    /// <summary>Render pixels per world unit at depth 1 (divide by the depth for a point farther away).</summary>
    public float FocalPixels = 1f;

    /// <summary>The scene's camera of this frame (for its near fade), when it has one.</summary>
    public Fletch.Engine.Camera? SceneCamera;

    public void SetCamera(in Fletch.Engine.CameraView view, Vector3 shake, float aspect, float renderHeight)
    {
        SceneCamera = view.HasCamera ? view.Camera : null;
        FocalPixels = renderHeight * 0.5f / MathF.Tan(Math.Clamp(view.FieldOfView, 1e-2f, 179f) * MathF.PI / 360f);
        Camera = new GlCamera(view.Position + shake, view.Rotation, view.FieldOfView, view.Near, view.Far);
        Frustum = new ViewFrustum(Camera, aspect);
        _aspect = aspect;
        CameraRight = Vector3.Transform(Vector3.UnitX, view.Rotation);
        CameraUp = Vector3.Transform(Vector3.UnitY, view.Rotation);
        CameraForward = Vector3.Transform(Vector3.UnitZ, view.Rotation);
    }

    /// <summary>When set, told of every mesh drawn or queued for an instanced draw (after culling): the benchmark copies a frame's draw list with it.</summary>
    public Action<EngineMesh, Matrix4x4, Fletch.Engine.Color>? DrawObserver;

    private float _aspect = 1f;

    /// <summary>
    /// With fog of the sky's colour, whatever lies wholly past the fog's end is drawn in the sky's
    /// colour, that is, not seen: such objects are culled like those past the far plane.
    /// </summary>
    public void CullBeyondFog(in LightingInfo lighting, Fletch.Engine.Color clear)
    {
        if (FogCullDistance(lighting, clear, Camera.Far) is { } far)
            Frustum = new ViewFrustum(Camera with { Far = far }, _aspect);
    }

    /// <summary>The distance past which fog hides everything against the sky, or null when it does not.</summary>
    internal static float? FogCullDistance(in LightingInfo lighting, Fletch.Engine.Color clear, float far)
    {
        if (!lighting.Fog || !(lighting.FogEnd > 0f) || lighting.FogEnd >= far || lighting.FogEnd < lighting.FogStart) return null;
        const float Same = 2f / 255f;
        var f = lighting.FogColor;
        if (MathF.Abs(f.R - clear.R) > Same || MathF.Abs(f.G - clear.G) > Same || MathF.Abs(f.B - clear.B) > Same) return null;
        return lighting.FogEnd;
    }

    /// <summary>
    /// Draws an engine mesh with the lit shader and the given colour (the colour uniform is set
    /// here), unless its bounding sphere lies outside the view.
    /// </summary>
    public void DrawMesh(EngineMesh mesh, in Matrix4x4 world, Fletch.Engine.Color color)
    {
        if (!Meshes.TryGet(mesh, out var gpu, out var centre, out float radius)) return;
        var (c, r) = ViewFrustum.WorldSphere(centre, radius, world);
        if (!Frustum.SphereVisible(c, r)) return;
        DrawObserver?.Invoke(mesh, world, color);
        DrawMeshUnculled(gpu, world, color);
    }

    /// <summary>One draw of an uploaded mesh with the lit shader (no culling).</summary>
    public void DrawMeshUnculled(in Raylib_cs.Mesh gpu, in Matrix4x4 world, Fletch.Engine.Color color)
    {
        Lit.SetColor(color);
        Raylib.DrawMesh(gpu, Lit.Material, Matrix4x4.Transpose(world));
        Draws++;
        Triangles += gpu.TriangleCount;
    }

    public void Dispose()
    {
        Meshes.Dispose();
        Fonts.Dispose();
        Lit.Dispose();
    }
}
