using Fletch.Desktop.Platform;
using Fletch.Desktop.Rendering;

namespace Fletch.Desktop.Hosting;

/// <summary>
/// What a window needs that does not need the window, started on other cores when a run begins so
/// that it is ready when the scene has loaded (the icon goes on the window whenever it is done,
/// without holding up a frame): the GL driver probe that decides multisampling
/// (<see cref="WindowHost.ChooseMsaa"/>, about 60 ms for a throwaway GL context), the icon in
/// every size (<see cref="IconImages.DrawAsync"/>) and the glyph atlas of the texts in 3D with its
/// mipmaps (<see cref="FontCache.StartWorldRaster"/>). Disposing closes the probe's display
/// connection, which must stay open until the window exists.
/// </summary>
public sealed class WindowPreparation : IDisposable
{
    private readonly Task<(bool Msaa, IDisposable? Probe, string? Renderer)> _gl;

    private WindowPreparation()
    {
        _gl = Task.Run(() =>
        {
            bool msaa = WindowHost.ChooseMsaa(out var probe, out var renderer);
            return (msaa, probe, renderer);
        });
        Icon = IconImages.DrawAsync();
        WorldFont = FontCache.StartWorldRaster();
    }

    public static WindowPreparation Start() => new();

    public Task<byte[][]> Icon { get; }

    internal Task<FontRaster?> WorldFont { get; }

    /// <summary>Whether the window multisamples and which GL renderer the probe found (null when unknown); waits for the probe.</summary>
    public (bool Msaa, string? Renderer) Gl
    {
        get
        {
            var (msaa, _, renderer) = _gl.GetAwaiter().GetResult();
            return (msaa, renderer);
        }
    }

    public void Dispose()
    {
        try
        {
            _gl.GetAwaiter().GetResult().Probe?.Dispose();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No probe was made.
        }
    }
}
