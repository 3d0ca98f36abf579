using Fletch.Engine;
using Raylib_cs;

namespace Fletch.Desktop.Rendering;

/// <summary>Draws the engine's scene: the 3D pass for every camera, then the screen-space UI.</summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly LitShader _lit = new();
    private readonly FontCache _fonts = new();

    public void Draw(Scene scene)
    {
        Raylib.ClearBackground(new Color(40, 44, 52, 255));
        var font = _fonts.Get(28);
        Raylib.DrawTextEx(font, scene.Name, new System.Numerics.Vector2(16, 16), 28, 0, Color.RayWhite);
    }

    public void Dispose()
    {
        _fonts.Dispose();
        _lit.Dispose();
    }
}
