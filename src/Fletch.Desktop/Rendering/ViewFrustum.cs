using System.Numerics;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// The camera's view volume for skipping what cannot show: a bounding sphere is tested against
/// the near and far planes and the four sides, in camera space (x right, y up, z forward).
/// Under software GL every triangle costs, and a level course runs far past the camera.
/// </summary>
public readonly struct ViewFrustum
{
    private readonly Matrix4x4 _worldToCamera;
    private readonly float _tanX, _tanY, _normX, _normY, _near, _far;

    public ViewFrustum(in GlCamera cam, float aspect)
    {
        var world = Matrix4x4.CreateFromQuaternion(cam.Rotation) * Matrix4x4.CreateTranslation(cam.Position);
        Matrix4x4.Invert(world, out _worldToCamera);
        if (!(aspect > 0f) || !float.IsFinite(aspect)) aspect = 1f;
        _tanY = MathF.Tan(Math.Clamp(cam.FieldOfView, 1e-2f, 179f) * MathF.PI / 360f);
        _tanX = _tanY * aspect;
        _normX = 1f / MathF.Sqrt(1f + _tanX * _tanX);
        _normY = 1f / MathF.Sqrt(1f + _tanY * _tanY);
        _near = cam.Near;
        _far = cam.Far;
    }

    /// <summary>False only when the sphere lies wholly outside the view.</summary>
    public bool SphereVisible(Vector3 centre, float radius)
    {
        if (!float.IsFinite(radius) || !float.IsFinite(centre.X + centre.Y + centre.Z)) return true; // draw what cannot be judged
        var p = Vector3.Transform(centre, _worldToCamera);
        if (p.Z < _near - radius || p.Z > _far + radius) return false;
        float sx = _tanX * p.Z, sy = _tanY * p.Z;
        if ((p.X + sx) * _normX < -radius || (sx - p.X) * _normX < -radius) return false;
        if ((p.Y + sy) * _normY < -radius || (sy - p.Y) * _normY < -radius) return false;
        return true;
    }

    /// <summary>Distance of a point in front of the camera along its view axis (negative behind it).</summary>
    public float Depth(Vector3 point) => Vector3.Transform(point, _worldToCamera).Z;

    /// <summary>The bounding sphere of local bounds (centre, radius) under a world matrix.</summary>
    public static (Vector3 Centre, float Radius) WorldSphere(Vector3 localCentre, float localRadius, in Matrix4x4 world)
    {
        var c = Vector3.Transform(localCentre, world);
        float sx = new Vector3(world.M11, world.M12, world.M13).Length();
        float sy = new Vector3(world.M21, world.M22, world.M23).Length();
        float sz = new Vector3(world.M31, world.M32, world.M33).Length();
        return (c, localRadius * MathF.Max(sx, MathF.Max(sy, sz)));
    }
}
