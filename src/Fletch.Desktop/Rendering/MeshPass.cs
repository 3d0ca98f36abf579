using System.Numerics;
using Fletch.Engine;
using Raylib_cs;

namespace Fletch.Desktop.Rendering;

/// <summary>Mesh renderers (opaque, then transparent far to near) and the blob shadows under characters.</summary>
internal sealed class MeshPass(RenderContext ctx)
{
    private readonly List<(float depth, int index)> _transparent = new();

    /// <summary>Queues the opaque mesh renderers into the frame's batch.</summary>
    public void DrawOpaque(RenderList list)
    {
        var items = list.Meshes;
        for (int i = 0; i < items.Count; i++)
        {
            var m = items[i];
            if (m.Transparent || m.Color.A < 0.999f) continue;
            ctx.Batch.Add(m.Mesh, m.World, m.Color, m.Unlit, new Vector3(m.Emission.R, m.Emission.G, m.Emission.B));
        }
    }

    public void DrawTransparent(RenderList list)
    {
        var items = list.Meshes;
        _transparent.Clear();
        var camPos = ctx.Camera.Position;
        for (int i = 0; i < items.Count; i++)
        {
            var m = items[i];
            if (!m.Transparent && m.Color.A >= 0.999f) continue;
            if (m.Color.A <= 0f) continue;
            _transparent.Add((Vector3.DistanceSquared(m.World.Translation, camPos), i));
        }
        if (_transparent.Count == 0) return;
        _transparent.Sort(static (a, b) => b.depth.CompareTo(a.depth));
        var lit = ctx.Lit;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var (_, i) in _transparent)
        {
            var m = items[i];
            lit.SetUnlit(m.Unlit);
            lit.SetEmission(new Vector3(m.Emission.R, m.Emission.G, m.Emission.B));
            ctx.DrawMesh(m.Mesh, m.World, m.Color);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        lit.SetUnlit(false);
        lit.SetEmission(Vector3.Zero);
    }

    /// <summary>
    /// Dark discs just above the ground, blended, writing no depth (so they never fight the floor),
    /// all in one instanced draw (a crowd has hundreds). Black discs blend the same in any order.
    /// </summary>
    public void DrawShadows(RenderList list)
    {
        var shadows = list.Shadows;
        if (shadows.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var s in shadows)
        {
            if (s.Alpha <= 0f || s.Radius <= 0f) continue;
            var world = Matrix4x4.CreateScale(s.Radius, 1f, s.Radius) * Matrix4x4.CreateTranslation(s.Position + new Vector3(0f, 0.012f, 0f));
            ctx.Shadows.Add(ctx.Disc, world, new Fletch.Engine.Color(0f, 0f, 0f, s.Alpha), unlit: true);
        }
        ctx.Shadows.Flush();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        ctx.Lit.SetUnlit(false);
    }
}
