using System.Numerics;
using Fletch.Engine;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// Bone figures from the render list: each limb bone is the shared open 8-sided tube stretched
/// from its start to its end, small spheres at the joints round the ends off (one per joint point,
/// so shared joints are drawn once), and a ball bone (the head) is a smoother sphere. The colour is
/// the one the list carries (the material of a renderer on the figure's object), else a light grey.
/// Works the same for any pose, ragdolls included.
/// Figures small on screen get coarser meshes (<see cref="Detail"/>): a crowd in a spawn area far
/// ahead is hundreds of figures a few dozen pixels tall, and under software GL every triangle is
/// transformed on the CPU.
/// </summary>
internal sealed class FigurePass(RenderContext ctx)
{
    public static readonly Fletch.Engine.Color DefaultColor = new(0.86f, 0.87f, 0.9f, 1f);
    private const float JointScale = 1.06f;

    private readonly List<Vector3> _joints = new();

    public void Draw(RenderList list)
    {
        var figures = list.Figures;
        for (int i = 0; i < figures.Count; i++)
        {
            var item = figures[i];
            DrawFigure(item.Figure, item.HasColor ? item.Color : DefaultColor);
        }
    }

    private void DrawFigure(BoneFigure figure, Fletch.Engine.Color color)
    {
        // The whole figure is skipped when a sphere around its first bone (the hips) is out of
        // view (every limb, also of a flung ragdoll, stays within a body height of the hips).
        float h = figure.WorldHeight;
        var hips = figure.Bones.Count > 0 && figure.Bones[0] is { IsDestroyed: false } first
            ? first.Transform.Position
            : figure.Transform.Position + new Vector3(0f, h * 0.5f, 0f);
        if (!ctx.Frustum.SphereVisible(hips, h * 1.2f + 0.5f))
            return;
        // A figure (a flung ragdoll) about to hit the lens is not drawn.
        if (ctx.SceneCamera is { } cam && cam.NearFade(hips, h * 0.5f) <= 0f)
            return;
        var detail = Detail(ctx.FocalPixels * h / MathF.Max(ctx.Frustum.Depth(hips), 0.1f));
        _joints.Clear();
        foreach (var bone in figure.Bones)
        {
            if (bone is null || bone.IsDestroyed || !bone.GameObject.ActiveInHierarchy) continue;
            bone.GetWorldSegment(out var a, out var b, out float r);
            if (!(r > 0f) || !float.IsFinite(r)) continue;
            if (bone.Shape == BoneShape.Ball)
            {
                ctx.Batch.Add(detail.Head, Matrix4x4.CreateScale(2f * r) * Matrix4x4.CreateTranslation(b), color, evenNormals: true);
                continue;
            }
            var d = b - a;
            float len = d.Length();
            if (len > 1e-6f)
            {
                var rot = FromToY(d / len);
                ctx.Batch.Add(detail.Tube, Matrix4x4.CreateScale(r, len, r) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(a), color, evenNormals: true);
            }
            if (detail.Joint is { } joint)
            {
                JointAt(joint, a, r, color);
                JointAt(joint, b, r, color);
            }
        }
    }

    /// <summary>The meshes a figure is drawn with; no joint spheres when <see cref="Joint"/> is null.</summary>
    internal readonly record struct FigureDetail(Fletch.Engine.Mesh Tube, Fletch.Engine.Mesh? Joint, Fletch.Engine.Mesh Head);

    /// <summary>
    /// Meshes for a figure <paramref name="pixels"/> tall on screen (render pixels). A joint of a
    /// figure 400 px tall is about 25 px across, where 8 × 6 facets look round; down to 150 px
    /// 6 × 4 do, down to 60 px (joints of 4 px) 4 × 3 on 6-sided tubes. Below that the joints are
    /// left out (the tubes' ends overlap within a pixel) and the tubes get 4 sides, below 25 px
    /// (limbs a pixel wide) 3. The head, three times as wide as a joint, keeps more facets at
    /// each step. Triangles per figure: about 1400, 700, 430, 160, 110.
    /// </summary>
    internal FigureDetail Detail(float pixels) =>
        pixels >= 400f ? new(ctx.Tube, ctx.Joint, ctx.Head)
        : pixels >= 150f ? new(ctx.Tube, ctx.JointMid, ctx.HeadMid)
        : pixels >= 60f ? new(ctx.TubeMid, ctx.JointFar, ctx.HeadFar)
        : pixels >= 25f ? new(ctx.TubeFar, null, ctx.HeadFar)
        : new(ctx.TubeTiny, null, ctx.HeadTiny);

    private void JointAt(Fletch.Engine.Mesh mesh, Vector3 p, float r, Fletch.Engine.Color color)
    {
        float near = r * 0.3f;
        foreach (var q in _joints)
            if (Vector3.DistanceSquared(p, q) < near * near) return;
        _joints.Add(p);
        ctx.Batch.Add(mesh, Matrix4x4.CreateScale(2f * r * JointScale) * Matrix4x4.CreateTranslation(p), color, evenNormals: true);
    }

    /// <summary>The rotation that turns +y onto <paramref name="dir"/> (unit length).</summary>
    internal static Quaternion FromToY(Vector3 dir)
    {
        float dot = dir.Y;
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(Math.Clamp(dot, -1f, 1f)));
    }
}
