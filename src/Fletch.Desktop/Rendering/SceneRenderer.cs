using System.Numerics;
using Fletch.Engine;
using Raylib_cs;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// Draws the engine's scene each frame from the snapshot the engine collects
/// (<see cref="RenderWorld.Collect"/>): the 3D pass through the main camera (lit meshes, stickman
/// rigs, blob shadows, lines and trails, particles, world-space UI such as floor-tile labels),
/// then the screen-space UI on top (labels over characters, already projected by the engine, and
/// the canvases). Haptic feedback shows as a camera shake or a flash along the screen edges.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private static readonly Fletch.Engine.Color NoCameraColor = new(0.16f, 0.17f, 0.2f, 1f);

    private readonly RenderContext _ctx = new();
    private readonly RenderList _list = new();
    private readonly MeshPass _meshes;
    private readonly FigurePass _figures;
    private readonly EffectsPass _effects;
    private readonly UiPass _ui;

    public SceneRenderer()
    {
        _meshes = new MeshPass(_ctx);
        _figures = new FigurePass(_ctx);
        _effects = new EffectsPass(_ctx);
        _ui = new UiPass(_ctx);
    }

    /// <summary>What the passes share (GPU meshes, camera); the benchmark draws the same primitives with it.</summary>
    internal RenderContext Context => _ctx;

    /// <summary>The UI pass (tests reach its text layout cache through it).</summary>
    internal UiPass Ui => _ui;

    /// <summary>The snapshot of the last drawn frame.</summary>
    internal RenderList LastFrame => _list;

    /// <summary>Set for <c>--profile</c>: the draw books its sections to it.</summary>
    public FrameProfiler? Profiler { get; set; }

    /// <summary>When set (one slot per <see cref="RenderPart"/>), each part's CPU time in stopwatch ticks is added to it.</summary>
    internal long[]? PartTicks { get => _parts.Ticks; set => _parts.Ticks = value; }

    /// <summary>The halves drawn (both in the game; the bench draws one at a time to time them apart).</summary>
    internal RenderHalves Halves { get; set; } = RenderHalves.Both;

    private readonly RenderPartClock _parts = new();

    private void Mark(RenderPart part) => _parts.Mark(part);

    public void Draw(Scene scene)
    {
        var prof = Profiler;
        prof?.BeginAllocations();
        _parts.Start();
        _ctx.Draws = _ctx.Triangles = 0;
        _ctx.Fonts.BeginFrame();
        _ctx.ScreenWidth = Raylib.GetScreenWidth();
        _ctx.ScreenHeight = Raylib.GetScreenHeight();
        int rw = Raylib.GetRenderWidth(), rh = Raylib.GetRenderHeight();
        _ctx.PixelScale = _ctx.ScreenWidth > 0 ? rw / _ctx.ScreenWidth : 1f;

        RenderWorld.Collect(scene, _list);
        Mark(RenderPart.Collect);
        prof?.Lap(FrameSection.Collect);
        var cam = _list.Camera;
        Raylib.ClearBackground(RlColor.From(cam.HasCamera ? cam.ClearColor.WithAlpha(1f) : NoCameraColor));

        if (cam.HasCamera && rh > 0 && (Halves & RenderHalves.Scene3D) != 0)
        {
            _ctx.SetCamera(cam, HapticOverlay.ShakeOffset(cam.Rotation), rw / (float)rh, rh);
            SetLighting(_list.Lighting, cam);
            _ctx.CullBeyondFog(_list.Lighting, cam.ClearColor);
            SkyPainter.Draw(_ctx.Camera, cam.ClearColor, _ctx.ScreenWidth, _ctx.ScreenHeight);
            Mark(RenderPart.Sky);
            RlBridge.Begin3D(_ctx.Camera, rw / (float)rh);
            _meshes.DrawOpaque(_list);
            _effects.DrawSolidParticles(_list);
            Mark(RenderPart.Meshes);
            _figures.Draw(_list);
            Mark(RenderPart.Figures);
            _ctx.Batch.Flush();
            Mark(RenderPart.Flush);
            _meshes.DrawShadows(_list);
            Mark(RenderPart.Shadows);
            _effects.Draw(_list);
            Mark(RenderPart.Effects);
            _meshes.DrawTransparent(_list);
            Mark(RenderPart.Transparent);
            _ui.DrawWorld(_list.WorldUi);
            RlBridge.End3D();
            Mark(RenderPart.WorldUi);
        }
        prof?.Lap(FrameSection.Scene3D);

        if ((Halves & RenderHalves.Screen2D) != 0)
        {
            _ui.DrawScreen(_list.ScreenUi);
            HapticOverlay.DrawFlash(_ctx.ScreenWidth, _ctx.ScreenHeight);
            Rlgl.DrawRenderBatchActive();
            Mark(RenderPart.ScreenUi);
        }
        _ctx.Meshes.Sweep();
        if (prof is not null)
        {
            prof.Lap(FrameSection.Ui);
            prof.EndAllocations();
            prof.CountDraws(_ctx.Draws, _ctx.Triangles);
        }
    }

    private void SetLighting(in LightingInfo l, in Fletch.Engine.CameraView cam)
    {
        Vector3 V(Fletch.Engine.Color c, float k) => new(c.R * k, c.G * k, c.B * k);
        var sun = l.HasSun ? V(l.SunColor, l.SunIntensity) : Vector3.Zero;
        float amb = l.AmbientIntensity;
        _ctx.Lit.SetFrame(l.HasSun ? l.SunDirection : -Vector3.UnitY, sun, V(l.AmbientSky, amb), V(l.AmbientGround, amb),
            cam.Position, l.Fog ? V(l.FogColor, 1f) : null, l.FogStart, l.FogEnd);
    }

    public void Dispose() => _ctx.Dispose();
}
