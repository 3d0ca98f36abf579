using System.Numerics;

namespace Fletch.Engine;

/// <summary>
/// A perspective view from the object's position along its forward axis (+z), y up, in the
/// engine's left-handed world: a point to the camera's right appears on the right of the screen.
/// Screen points are pixels with the origin at the bottom-left and y up, over
/// <see cref="Input.ScreenSize"/>; viewport points run from 0 to 1 over the screen. The maths
/// here needs no window, so game code and tests use it as the renderer does.
/// </summary>
[RunInEditMode]
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    // The current world's enabled cameras, in the order they were enabled.
    private static List<Camera> Registered => WorldState.Ambient.Cameras;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    public float NearClipPlane = 0.3f;

    public float FarClipPlane = 1000f;

    /// <summary>
    /// Small things (a bounding sphere narrower than this distance) fade out as they come closer
    /// than this to the camera and are gone at half of it, so a coin or a flung limb never sweeps
    /// past the lens as a screen-filling blot. 0 turns it off.
    /// </summary>
    public float NearFadeDistance;

    /// <summary>The colour the frame is cleared to before drawing.</summary>
    public Color ClearColor = new(0.53f, 0.74f, 0.92f, 1f);

    /// <summary>Cameras with a higher depth draw later (on top).</summary>
    public float Depth;

    /// <summary>
    /// The enabled camera tagged "MainCamera" (the first enabled of them), else the first enabled
    /// camera, else null.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in Registered)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.GameObject.CompareTag(MainCameraTag)) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>The current world's enabled cameras, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => Registered;

    public override void OnEnable()
    {
        if (!Registered.Contains(this)) Registered.Add(this);
    }

    public override void OnDisable() => Registered.Remove(this);

    public override void OnDestroy() => Registered.Remove(this);

    /// <summary>Width over height of the screen.</summary>
    public static float Aspect
    {
        get
        {
            var s = Input.ScreenSize;
            return s.Y > 0 ? s.X / s.Y : 1f;
        }
    }

    /// <summary>World to camera space: x right, y up, z forward (distance in front of the camera).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }

    private float TanHalfFov => MathF.Tan(Math.Clamp(FieldOfView, 0.01f, 179f) * (MathF.PI / 360f));

    /// <summary>
    /// Viewport position (0..1, y up) and, in z, the distance along the camera's forward axis.
    /// A point behind the camera gets z &lt;= 0; its x and y are then mirrored, so check z first.
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world) => CameraToViewportPoint(Vector3.Transform(world, WorldToCameraMatrix));

    /// <summary>A point in camera space (<see cref="WorldToCameraMatrix"/> applied) to the viewport.</summary>
    internal Vector3 CameraToViewportPoint(Vector3 p)
    {
        float t = TanHalfFov;
        float z = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
        float nx = p.X / (z * t * Aspect), ny = p.Y / (z * t);
        return new Vector3(nx * 0.5f + 0.5f, ny * 0.5f + 0.5f, p.Z);
    }

    /// <summary>Screen pixels (bottom-left origin, y up); z is the distance along forward (&lt;= 0 behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public static Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var s = Input.ScreenSize;
        return new Vector3(viewport.X * s.X, viewport.Y * s.Y, viewport.Z);
    }

    public static Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var s = Input.ScreenSize;
        return new Vector3(s.X > 0 ? screen.X / s.X : 0f, s.Y > 0 ? screen.Y / s.Y : 0f, screen.Z);
    }

    /// <summary>The world point at screen position (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var v = ScreenToViewportPoint(screen);
        return ViewportToWorldPoint(v);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var dir = ViewportDirection(viewport.X, viewport.Y);
        var camPoint = dir * viewport.Z;
        return Transform.Position + Vector3.Transform(camPoint, Transform.Rotation);
    }

    /// <summary>The ray from the near plane through a screen pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var v = ScreenToViewportPoint(new Vector3(screen, 0f));
        return ViewportPointToRay(new Vector2(v.X, v.Y));
    }

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var local = ViewportDirection(viewport.X, viewport.Y);
        var rot = Transform.Rotation;
        var origin = Transform.Position + Vector3.Transform(local * NearClipPlane, rot);
        return new Ray(origin, Vector3.Transform(local, rot));
    }

    /// <summary>Camera-space direction through a viewport point, scaled to z = 1.</summary>
    private Vector3 ViewportDirection(float vx, float vy)
    {
        float t = TanHalfFov;
        return new Vector3((vx * 2f - 1f) * t * Aspect, (vy * 2f - 1f) * t, 1f);
    }

    /// <summary>
    /// How opaque a thing with its bounding sphere at <paramref name="centre"/> of
    /// <paramref name="radius"/> is drawn: 1 beyond <see cref="NearFadeDistance"/> (and for anything
    /// as wide as that distance, such as the ground), falling to 0 at half of it.
    /// </summary>
    public float NearFade(Vector3 centre, float radius)
    {
        float near = NearFadeDistance;
        if (near <= 0f || radius >= near) return 1f;
        float d = Vector3.Distance(Transform.Position, centre);
        return Math.Clamp((d - near * 0.5f) / (near * 0.5f), 0f, 1f);
    }

    /// <summary>Screen pixels per world unit for something at distance <paramref name="depth"/> in front.</summary>
    public float PixelsPerUnitAt(float depth)
    {
        float d = MathF.Max(depth, 1e-4f);
        return Input.ScreenSize.Y / (2f * d * TanHalfFov);
    }
}
