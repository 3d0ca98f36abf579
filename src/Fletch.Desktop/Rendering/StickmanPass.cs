using System.Numerics;
using Fletch.Engine;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// Stickman rigs: each limb bone is the shared open 8-sided tube stretched from its start to its
/// end, small spheres at the joints round the ends off (one per joint point, so shared joints are
/// drawn once), and a ball bone (the head) is a smoother sphere. The figure's colour is the
/// material of a renderer on its model object (a mesh renderer without a mesh, as scene data
/// colours it), else a light grey. Works the same for any pose, ragdolls included.
/// </summary>
internal sealed class StickmanPass(RenderContext ctx)
{
    public static readonly Fletch.Engine.Color DefaultColor = new(0.86f, 0.87f, 0.9f, 1f);
    private const float JointScale = 1.06f;

    private readonly List<StickmanModel> _models = new();
    private readonly List<Vector3> _joints = new();

    public void Draw(Scene scene)
    {
        _models.Clear();
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Find(roots[i].Transform);
        foreach (var model in _models) DrawModel(model);
        _models.Clear();
    }

    private void Find(Transform t)
    {
        var go = t.GameObject;
        if (go.IsDestroyed || !go.ActiveSelf) return;
        if (go.GetComponent<StickmanModel>() is { IsDestroyed: false } m) _models.Add(m);
        for (int i = 0; i < t.ChildCount; i++) Find(t.GetChild(i));
    }

    private void DrawModel(StickmanModel model)
    {
        // The whole figure is skipped when a sphere around its hips is out of view (every limb,
        // also of a flung ragdoll, stays within a body height of the hips).
        float h = model.WorldHeight;
        var hips = model.Bones.Count > 0 && model.Bones[0] is { IsDestroyed: false } first
            ? first.Transform.Position
            : model.Transform.Position + new Vector3(0f, h * 0.5f, 0f);
        if (!ctx.Frustum.SphereVisible(hips, h * 1.2f + 0.5f))
            return;
        var color = DefaultColor;
        var renderer = model.GameObject.GetComponent<MeshRenderer>();
        if (renderer is { Enabled: true }) color = renderer.EffectiveMaterial.Color;
        else if (renderer is { Enabled: false }) return; // a disabled renderer hides the figure
        _joints.Clear();
        foreach (var bone in model.Bones)
        {
            if (bone is null || bone.IsDestroyed || !bone.GameObject.ActiveInHierarchy) continue;
            bone.GetWorldSegment(out var a, out var b, out float r);
            if (!(r > 0f) || !float.IsFinite(r)) continue;
            if (bone.Shape == StickmanBoneShape.Ball)
            {
                ctx.DrawMesh(ctx.Head, Matrix4x4.CreateScale(2f * r) * Matrix4x4.CreateTranslation(b), color);
                continue;
            }
            var d = b - a;
            float len = d.Length();
            if (len > 1e-6f)
            {
                var rot = FromToY(d / len);
                ctx.DrawMesh(ctx.Tube, Matrix4x4.CreateScale(r, len, r) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(a), color);
            }
            JointAt(a, r, color);
            JointAt(b, r, color);
        }
    }

    private void JointAt(Vector3 p, float r, Fletch.Engine.Color color)
    {
        float near = r * 0.3f;
        foreach (var q in _joints)
            if (Vector3.DistanceSquared(p, q) < near * near) return;
        _joints.Add(p);
        ctx.DrawMesh(ctx.Joint, Matrix4x4.CreateScale(2f * r * JointScale) * Matrix4x4.CreateTranslation(p), color);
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
