using System.Numerics;

namespace Fletch.Engine;

public enum RenderMode { ScreenSpaceOverlay, WorldSpace }

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>
/// How a screen-space canvas scales its reference resolution to the window:
/// <see cref="MatchWidthOrHeight"/> blends between keeping the width (0) and keeping the height (1)
/// on a logarithmic scale; <see cref="Expand"/> takes the smaller factor, so that the whole
/// reference layout always fits; <see cref="Shrink"/> the larger, so that it always fills.
/// </summary>
public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

/// <summary>
/// The root of a UI tree. A screen-space canvas covers the window and is laid out in reference
/// units (1080 × 1920, portrait) scaled to the window by <see cref="ScaleFactor"/>; its elements are
/// drawn over the 3D view, canvases with a higher <see cref="SortingOrder"/> on top of the others
/// (equal orders: the one enabled later on top). A world-space canvas sits in the scene: its own
/// <see cref="RectTransform"/> gives its size in canvas units and its transform (usually scaled
/// down to about 0.01) places it; with <see cref="FaceCamera"/> it always faces the camera at the
/// size its distance gives (a stickman's overhead label), otherwise it lies in the world as
/// authored (a tile's label on the floor). Hiding the canvas object hides the whole tree.
/// A canvas inside another canvas's tree is laid out as a plain rectangle of the outer one.
/// </summary>
[RunInEditMode]
public sealed class Canvas : Behaviour
{
    // The current world's enabled canvases, in the order they were enabled.
    internal static List<Canvas> Registered => WorldState.Ambient.Canvases;
    internal long enableSequence;

    public RenderMode RenderMode = RenderMode.ScreenSpaceOverlay;

    public int SortingOrder;

    public CanvasScaleMode ScaleMode = CanvasScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution = new(1080f, 1920f);

    /// <summary>The default keeps the whole portrait layout inside any window shape.</summary>
    public ScreenMatchMode ScreenMatchMode = ScreenMatchMode.Expand;

    /// <summary>0 keeps the reference width, 1 the reference height (with <see cref="ScreenMatchMode.MatchWidthOrHeight"/>).</summary>
    public float MatchWidthOrHeight = 0.5f;

    /// <summary>Pixels per canvas unit with <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScaleFactor = 1f;

    /// <summary>World-space canvases only: turn to face the camera (billboard).</summary>
    public bool FaceCamera = true;

    /// <summary>
    /// Camera-facing canvases only: closer to the camera than this (world units) the canvas keeps
    /// the size it has at this distance, so a label near the lens stays a label.
    /// </summary>
    public float MaxSizeDistance = 4f;

    /// <summary>The current world's enabled canvases, in the order they were enabled.</summary>
    public static IReadOnlyList<Canvas> AllCanvases => Registered;

    public override void OnEnable()
    {
        enableSequence = ++WorldState.Ambient.CanvasSequence;
        if (!Registered.Contains(this)) Registered.Add(this);
    }

    public override void OnDisable() => Registered.Remove(this);

    public override void OnDestroy() => Registered.Remove(this);

    /// <summary>No other canvas above it in the hierarchy.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c && !c.IsDestroyed) return false;
            return true;
        }
    }

    /// <summary>Window pixels per canvas unit for the current <see cref="Input.ScreenSize"/> (1 for world space).</summary>
    public float ScaleFactor => RenderMode == RenderMode.WorldSpace ? 1f : ComputeScaleFactor(Input.ScreenSize);

    /// <summary>Window pixels per canvas unit for a window of <paramref name="screen"/> pixels.</summary>
    public float ComputeScaleFactor(Vector2 screen)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ConstantScaleFactor > 0f ? ConstantScaleFactor : 1f;
        if (ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f || screen.X <= 0f || screen.Y <= 0f) return 1f;
        float sx = screen.X / ReferenceResolution.X, sy = screen.Y / ReferenceResolution.Y;
        return ScreenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(sx, sy),
            ScreenMatchMode.Shrink => MathF.Max(sx, sy),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(sx), MathF.Log2(sy), Math.Clamp(MatchWidthOrHeight, 0f, 1f))),
        };
    }

    /// <summary>
    /// The canvas's own rectangle: for screen space the whole window in pixels; for world space
    /// its rectangle in canvas units around its transform's origin.
    /// </summary>
    public Rect RootRect
    {
        get
        {
            if (RenderMode == RenderMode.ScreenSpaceOverlay)
            {
                var s = Input.ScreenSize;
                return new Rect(0f, 0f, s.X, s.Y);
            }
            var rt = OwnRect();
            var size = rt?.SizeDelta ?? new Vector2(100f, 100f);
            var pivot = rt?.Pivot ?? new Vector2(0.5f, 0.5f);
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    // The canvas object's rectangle, looked up again only once it is gone.
    private RectTransform? _rect;

    private RectTransform? OwnRect()
    {
        if (_rect is { IsDestroyed: false } r && ReferenceEquals(r.GameObject, GameObject)) return r;
        return _rect = GameObject.GetComponent<RectTransform>();
    }

    /// <summary>The size of a screen-space canvas in canvas units (the window over the scale factor).</summary>
    public Vector2 CanvasSize
    {
        get
        {
            var r = RootRect;
            float k = ScaleFactor;
            return new Vector2(r.Width / k, r.Height / k);
        }
    }

    /// <summary>Canvas units (origin bottom-left) to window pixels, for a screen-space canvas.</summary>
    public Vector2 CanvasToScreenPoint(Vector2 p) => p * ScaleFactor;

    public Vector2 ScreenToCanvasPoint(Vector2 p) => p / ScaleFactor;

    /// <summary>Enabled root canvases of the given mode, lowest sorting order first (drawn first).</summary>
    public static void GetSorted(List<Canvas> into, RenderMode mode)
    {
        into.Clear();
        foreach (var c in Registered)
            if (c.RenderMode == mode && c.IsActiveAndEnabled && c.IsRootCanvas) into.Add(c);
        // Insertion sort: few canvases, stable, and no allocation.
        for (int i = 1; i < into.Count; i++)
        {
            var x = into[i];
            int j = i - 1;
            while (j >= 0 && Before(x, into[j])) { into[j + 1] = into[j]; j--; }
            into[j + 1] = x;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder < b.SortingOrder : a.enableSequence < b.enableSequence;
}
