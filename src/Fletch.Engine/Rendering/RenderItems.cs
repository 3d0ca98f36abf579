using System.Numerics;

namespace Fletch.Engine;

/// <summary>The view the frame is drawn from. <see cref="HasCamera"/> is false when the scene has none.</summary>
public struct CameraView
{
    public bool HasCamera;
    public Camera? Camera;
    public Vector3 Position;
    public Quaternion Rotation;
    /// <summary>World to camera space (x right, y up, z forward; left-handed).</summary>
    public Matrix4x4 WorldToCamera;
    public float FieldOfView;
    public float Near;
    public float Far;
    public Color ClearColor;
}

/// <summary>The sun and the ambient light of the frame.</summary>
public struct LightingInfo
{
    public bool HasSun;
    /// <summary>The direction the light travels in (the sun object's forward axis).</summary>
    public Vector3 SunDirection;
    public Color SunColor;
    public float SunIntensity;
    public float ShadowStrength;
    public Color AmbientSky;
    public Color AmbientGround;
    public float AmbientIntensity;
    public bool Fog;
    public Color FogColor;
    public float FogStart;
    public float FogEnd;
}

/// <summary>A mesh to draw with its object's world matrix (System.Numerics row-vector order).</summary>
public struct MeshDrawItem
{
    public Mesh Mesh;
    public Matrix4x4 World;
    public Color Color;
    public Color Emission;
    public bool Unlit;
    public bool Transparent;
    public MeshRenderer Renderer;
}

/// <summary>A figure drawn from its bones; <see cref="HasColor"/> is false when its object has no
/// mesh renderer (the renderer picks a colour).</summary>
public struct FigureDrawItem
{
    public BoneFigure Figure;
    public Color Color;
    public bool HasColor;
}

/// <summary>A dark disc on the ground: centre, radius in world units, alpha (opacity × shadow strength).</summary>
public struct ShadowDrawItem
{
    public Vector3 Position;
    public float Radius;
    public float Alpha;
}

/// <summary>One point of a camera-facing ribbon.</summary>
public struct RibbonPoint
{
    public Vector3 Position;
    public float Width;
    public Color Color;
}

/// <summary>A ribbon (line or trail) through <see cref="Count"/> points of
/// <see cref="RenderList.RibbonPoints"/> from <see cref="Start"/>.</summary>
public struct RibbonDrawItem
{
    public int Start;
    public int Count;
    public bool Loop;
    public bool Unlit;
    public Behaviour Source;
}

/// <summary>One particle in world space.</summary>
public struct ParticleInstance
{
    public Vector3 Position;
    public float Size;
    public Color Color;
    /// <summary>Degrees about the view axis (billboards) or about <see cref="Axis"/> (cubes).</summary>
    public float Rotation;
    public Vector3 Axis;
}

/// <summary>The particles of one system: <see cref="Count"/> entries of
/// <see cref="RenderList.Particles"/> from <see cref="Start"/>.</summary>
public struct ParticleDrawItem
{
    public int Start;
    public int Count;
    public ParticleRenderMode Mode;
    public bool Unlit;
    public ParticleSystem Source;
}

public enum UiItemKind { Shape, Text }

/// <summary>
/// One UI element to draw. For <see cref="RenderList.ScreenUi"/> the rectangle, sizes and offsets
/// are window pixels with the origin at the bottom-left and y up (flip to y down as
/// <c>screenHeight − (Y + Height)</c>); for <see cref="RenderList.WorldUi"/> they are canvas units in
/// the canvas plane, and <see cref="CanvasToWorld"/> maps them into the world (x right, y up in the
/// plane; the canvas faces its −z side, toward a viewer looking along its +z).
/// The colour already includes a button's pressed or disabled tint.
/// </summary>
public struct UiDrawItem
{
    public UiItemKind Kind;
    public Rect Rect;
    public Color Color;
    public Graphic Source;

    // Shapes
    public ImageShape Shape;
    public float CornerRadius;
    public FillMethod FillMethod;
    public FillOrigin FillOrigin;
    public bool FillClockwise;
    public float FillAmount;
    public bool PreserveAspect;
    public float OutlineWidth;
    public Color OutlineColor;
    public Vector2 ShadowOffset;
    public Color ShadowColor;

    // Texts
    public string? Text;
    public float FontSize;
    public bool BestFit;
    public float MinSize;
    public float MaxSize;
    public TextAnchor Alignment;
    public bool Bold;
    public bool Wrap;
    public float LineSpacing;

    public Matrix4x4 CanvasToWorld;
}
