using System.Numerics;
using Raylib_cs;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// Loads the engine camera's own view and projection into rlgl (engine matrices pass unchanged,
/// transposed for raylib's column vectors) and flips culling for the mirrored view.
/// </summary>
internal static class RlBridge
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    public static void Begin3D(in GlCamera cam, float aspect)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix(); // EndMode3D pops it
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.ProjectionGL(aspect)));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.ViewGL()));
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(CullFront);
    }

    public static void End3D()
    {
        Raylib.EndMode3D();
        Rlgl.SetCullFace(CullBack);
    }
}
