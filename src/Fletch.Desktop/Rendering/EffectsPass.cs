/*
 * Draws a render list's ribbons and particles by two routes. Draw sends ribbons, then billboard
 * and circle particles, straight to rlgl as triangles built around the camera's position and axes.
 * DrawSolidParticles instead queues cubes and spheres in the shared ctx.Batch, which its caller
 * must flush. Both read ranges (Start, Count) of the list's flat point and particle arrays, and
 * both take camera or mesh data from the render context.
 */
using System.Numerics;
using Fletch.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// Lines, trails and particles. Ribbons (lines and trails) are camera-facing strips through
/// their points with the width and colour of each point; billboard and circle particles face
/// the camera; cube and sphere particles are small lit meshes turning about their axis. Strips
/// and billboards are blended, flat-coloured, and write no depth.
/// </summary>
internal sealed class EffectsPass(RenderContext ctx)
{
    private const int CircleSegments = 10;

    public void Draw(RenderList list)
    {
        if (list.Ribbons.Count == 0 && list.ParticleBatches.Count == 0) return;
        // rlgl collects vertices and draws them later with whatever state is then set, so pending
        // geometry is flushed before the state changes. The second flush below does the same for
        // the effects before depth writes and culling return.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var r in list.Ribbons) DrawRibbon(list, r);
        foreach (var b in list.ParticleBatches)
            if (b.Mode is ParticleRenderMode.Billboard or ParticleRenderMode.Circle) DrawBillboards(list, b);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // back to front-face culling for the mirrored 3D view
        Rlgl.EnableDepthMask();
    }

    private void DrawRibbon(RenderList list, in RibbonDrawItem r)
    {
        var pts = list.RibbonPoints;
        int n = r.Count;
        if (n < 2) return;
        var cam = ctx.Camera.Position;
        // A loop has one more segment, closing back to its start: 4 points give k = 0..4 and i =
        // 0, 1, 2, 3, 0. Open, they give 3 segments and i stops at 3.
        int segments = r.Loop ? n : n - 1;
        Vector3 prevL = default, prevR = default;
        Color prevC = default;
        for (int k = 0; k <= segments; k++)
        {
            int i = k % n;
            var p = pts[r.Start + i];
            // Tangent from the neighbours (ends use their one neighbour).
            int ia = r.Loop ? (i - 1 + n) % n : Math.Max(i - 1, 0);
            int ib = r.Loop ? (i + 1) % n : Math.Min(i + 1, n - 1);
            var tangent = pts[r.Start + ib].Position - pts[r.Start + ia].Position;
            // Perpendicular to both the line and the view ray, so the strip's width turns towards
            // the camera at this point.
            var side = Vector3.Cross(tangent, p.Position - cam);
            // The cross product vanishes when the line points at the camera or the neighbours
            // coincide, as in a loop of two points, where both neighbours are the same one.
            // Normalising it would give NaN, so the camera's right is used.
            if (side.LengthSquared() < 1e-12f) side = ctx.CameraRight;
            side = Vector3.Normalize(side) * (p.Width * 0.5f);
            var l = p.Position - side;
            var rr = p.Position + side;
            var c = RlColor.From(p.Color);
            // The first point only stores its edge; later ones join theirs to the previous edge
            // with two triangles, blending width and colour between points.
            if (k > 0)
            {
                Rlgl.CheckRenderBatchLimit(6);
                Rlgl.Begin(DrawMode.Triangles);
                Vertex(prevL, prevC); Vertex(prevR, prevC); Vertex(rr, c);
                Vertex(prevL, prevC); Vertex(rr, c); Vertex(l, c);
                Rlgl.End();
            }
            prevL = l; prevR = rr; prevC = c;
        }
    }

    private void DrawBillboards(RenderList list, in ParticleDrawItem b)
    {
        var right = ctx.CameraRight;
        var up = ctx.CameraUp;
        for (int k = 0; k < b.Count; k++)
        {
            var p = list.Particles[b.Start + k];
            // Also keeps invisible particles from taking up batch space.
            if (p.Size <= 0f || p.Color.A <= 0f) continue;
            float half = p.Size * 0.5f;
            float a = p.Rotation * (MathF.PI / 180f);
            // The camera's right and up, turned by the rotation (in degrees) and scaled to half
            // the size. At 90 degrees ax is up * half and ay is -right * half.
            var ax = (right * MathF.Cos(a) + up * MathF.Sin(a)) * half;
            var ay = (up * MathF.Cos(a) - right * MathF.Sin(a)) * half;
            var c = RlColor.From(p.Color);
            if (b.Mode == ParticleRenderMode.Billboard)
            {
                Rlgl.CheckRenderBatchLimit(6);
                Rlgl.Begin(DrawMode.Triangles);
                Vertex(p.Position - ax - ay, c); Vertex(p.Position + ax - ay, c); Vertex(p.Position + ax + ay, c);
                Vertex(p.Position - ax - ay, c); Vertex(p.Position + ax + ay, c); Vertex(p.Position - ax + ay, c);
                Rlgl.End();
            }
            else
            {
                // Ten triangles of 36 degrees around the centre, 30 vertices in all; ax and ay
                // serve as the circle's radii.
                Rlgl.CheckRenderBatchLimit(CircleSegments * 3);
                Rlgl.Begin(DrawMode.Triangles);
                for (int s = 0; s < CircleSegments; s++)
                {
                    float t0 = s * MathF.Tau / CircleSegments, t1 = (s + 1) * MathF.Tau / CircleSegments;
                    Vertex(p.Position, c);
                    Vertex(p.Position + ax * MathF.Cos(t0) + ay * MathF.Sin(t0), c);
                    Vertex(p.Position + ax * MathF.Cos(t1) + ay * MathF.Sin(t1), c);
                }
                Rlgl.End();
            }
        }
    }

    /// <summary>Queues cube and sphere particles into the frame's batch (the caller flushes it).</summary>
    public void DrawSolidParticles(RenderList list)
    {
        foreach (var b in list.ParticleBatches)
        {
            if (b.Mode is not (ParticleRenderMode.Cube or ParticleRenderMode.Sphere)) continue;
            // The sphere is the mesh FigurePass uses for joints, which it scales by twice a
            // radius, so Size acts as a diameter.
            var mesh = b.Mode == ParticleRenderMode.Cube ? ctx.Cube : ctx.Joint;
            for (int k = 0; k < b.Count; k++)
            {
                var p = list.Particles[b.Start + k];
                if (p.Size <= 0f || p.Color.A <= 0f) continue;
                // A near-zero axis cannot be normalised, so such a particle turns about +y.
                var axis = p.Axis.LengthSquared() > 1e-8f ? Vector3.Normalize(p.Axis) : Vector3.UnitY;
                // Row-vector order: scale, turn, then move. Translating before the rotation would
                // swing the particle around the world origin.
                var world = Matrix4x4.CreateScale(p.Size)
                    * Matrix4x4.CreateFromAxisAngle(axis, p.Rotation * (MathF.PI / 180f))
                    * Matrix4x4.CreateTranslation(p.Position);
                ctx.Batch.Add(mesh, world, p.Color, b.Unlit);
            }
        }
    }

    /// <summary>
    /// The colour goes first because rlgl gives a vertex the colour current when it is added.
    /// </summary>
    private static void Vertex(Vector3 v, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }
}
