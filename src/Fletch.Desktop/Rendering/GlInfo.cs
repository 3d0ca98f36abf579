using System.Runtime.InteropServices;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// What the GL driver says it is (<c>glGetString(GL_RENDERER)</c>), and whether that is a
/// software rasteriser (Mesa's llvmpipe, softpipe or swrast, SwiftShader, Microsoft's GDI
/// fallback), where every pixel and triangle is drawn by the CPU.
/// </summary>
internal static partial class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    /// <summary>The renderer string of the current context, or null when it cannot be read here.</summary>
    public static string? Renderer()
    {
        try
        {
            nint p = OperatingSystem.IsLinux() ? LinuxGetString(GlRenderer)
                : OperatingSystem.IsWindows() ? WindowsGetString(GlRenderer)
                : 0;
            return p == 0 ? null : Marshal.PtrToStringUTF8(p);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public static bool IsSoftware(string? renderer) =>
        renderer is not null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase));

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial nint LinuxGetString(uint name);

    [LibraryImport("opengl32.dll", EntryPoint = "glGetString")]
    private static partial nint WindowsGetString(uint name);
}
