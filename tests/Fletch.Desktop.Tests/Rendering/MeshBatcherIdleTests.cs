using System.Numerics;
using Fletch.Desktop.Rendering;
using Fletch.Desktop.Tests.Support;
using Fletch.Engine;
using Raylib_cs;

namespace Fletch.Desktop.Tests.Rendering;

/// <summary>
/// The batcher lets go of meshes not drawn for a while, and doing so allocates nothing, however
/// many go idle at once: more than ever before (a burst of hit effects, a crowd left behind) used
/// to grow its bookkeeping lists in the frame they were let go.
/// </summary>
public class MeshBatcherIdleTests
{
    private const int W = 320, H = 240;

    [WindowFact]
    public void Letting_go_of_more_idle_meshes_at_once_than_before_allocates_nothing()
    {
        using var window = new InProcessWindow(W, H);
        using var ctx = new RenderContext();
        var cam = new GlCamera(new Vector3(0f, 2f, -10f), Quaternion.Identity);
        ctx.Camera = cam;
        ctx.Frustum = new ViewFrustum(cam, W / (float)H);
        var anchor = MeshPrimitives.CreateCube();
        var burst = Enumerable.Range(0, 24).Select(i => MeshPrimitives.CreateSphere(0.5f, 4 + i, 3)).ToArray();

        long Frame(int shown)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            RlBridge.Begin3D(cam, W / (float)H);
            long before = GC.GetAllocatedBytesForCurrentThread();
            ctx.Batch.Add(anchor, Matrix4x4.CreateTranslation(0f, 0f, 4f), Fletch.Engine.Color.Red);
            for (int i = 0; i < shown; i++)
                ctx.Batch.Add(burst[i], Matrix4x4.CreateTranslation(-3f + 0.25f * i, 1f, 6f), Fletch.Engine.Color.White);
            ctx.Batch.Flush();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            RlBridge.End3D();
            Raylib.EndDrawing();
            return bytes;
        }

        // Warm: a few meshes come, go idle and are let go (every path run once).
        for (int f = 0; f < 5; f++) Frame(2);
        for (int f = 0; f < 700; f++) Frame(0);
        // Many more come (their buckets are made then), then all go idle together.
        for (int f = 0; f < 5; f++) Frame(burst.Length);
        var allocating = new List<string>();
        for (int f = 0; f < 700; f++)
            if (Frame(0) is > 0 and var bytes) allocating.Add($"idle frame {f}: {bytes} B");
        Assert.True(allocating.Count == 0, string.Join(", ", allocating));
    }
}
