using System.Runtime.InteropServices;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// <c>glFinish</c> for the profiler: it waits until the GL driver has drawn everything queued, so
/// the rasterising (which software GL does on its own threads, mostly at the swap) shows as a
/// section of its own. Only on Linux (GLX's libGL dispatches to the current context); elsewhere,
/// or when the library cannot be found, it does nothing and the time stays in the present.
/// </summary>
internal static partial class GlFinish
{
    private static bool _broken = !OperatingSystem.IsLinux();

    public static void Wait()
    {
        if (_broken) return;
        try
        {
            glFinish();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _broken = true;
        }
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glFinish();
}
