using System.Runtime.InteropServices;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// Which GL driver a window would get, asked before the window is made: on X11 a throwaway GLX
/// context on a 1 × 1 pixmap reads <c>glGetString(GL_RENDERER)</c> (raylib keeps its window
/// flags once set, so its own window cannot be made a second time with other ones). A software
/// rasteriser (Mesa's llvmpipe, softpipe or swrast, SwiftShader) draws every pixel and triangle
/// on the CPU. Elsewhere, or when any step fails, the renderer is unknown (null).
/// </summary>
internal static unsafe partial class GlInfo
{
    private const uint GlRenderer = 0x1F01;
    private const int GlxRgba = 4, GlxNone = 0;

    public static bool IsSoftware(string? renderer) =>
        renderer is not null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// The GL renderer of the default X display, or null when it cannot be found out here.
    /// Dispose <paramref name="connection"/> once the window is open: an X server started without
    /// -noreset (as xvfb-run and the tests start Xvfb) resets when its last client leaves, and a
    /// window made during the reset finds no display.
    /// </summary>
    public static string? ProbeRenderer(out IDisposable? connection)
    {
        connection = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        try
        {
            nint dpy = XOpenDisplay(0);
            if (dpy == 0) return null;
            connection = new Connection(dpy);
            return ProbeX11(dpy);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private sealed class Connection(nint display) : IDisposable
    {
        private nint _display = display;

        public void Dispose()
        {
            if (_display != 0) XCloseDisplay(_display);
            _display = 0;
        }
    }

    private static string? ProbeX11(nint dpy)
    {
        nint vi = 0, ctx = 0, pixmap = 0, glxPixmap = 0;
        try
        {
            int screen = XDefaultScreen(dpy);
            int* attribs = stackalloc int[] { GlxRgba, GlxNone };
            vi = glXChooseVisual(dpy, screen, attribs);
            if (vi == 0) return null;
            ctx = glXCreateContext(dpy, vi, 0, 1);
            if (ctx == 0) return null;
            int depth = ((XVisualInfo*)vi)->Depth;
            pixmap = XCreatePixmap(dpy, XRootWindow(dpy, screen), 1, 1, (uint)depth);
            glxPixmap = glXCreateGLXPixmap(dpy, vi, pixmap);
            if (glxPixmap == 0 || glXMakeCurrent(dpy, glxPixmap, ctx) == 0) return null;
            nint s = glGetString(GlRenderer);
            string? renderer = s == 0 ? null : Marshal.PtrToStringUTF8(s);
            glXMakeCurrent(dpy, 0, 0);
            return renderer;
        }
        finally
        {
            if (ctx != 0) glXDestroyContext(dpy, ctx);
            if (glxPixmap != 0) glXDestroyGLXPixmap(dpy, glxPixmap);
            if (pixmap != 0) XFreePixmap(dpy, pixmap);
            if (vi != 0) XFree(vi);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XVisualInfo
    {
        public nint Visual;
        public nuint VisualId;
        public int Screen;
        public int Depth;
    }

    [LibraryImport("libX11.so.6")] private static partial nint XOpenDisplay(nint name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(nint display);
    [LibraryImport("libX11.so.6")] private static partial int XDefaultScreen(nint display);
    [LibraryImport("libX11.so.6")] private static partial nuint XRootWindow(nint display, int screen);
    [LibraryImport("libX11.so.6")] private static partial nint XCreatePixmap(nint display, nuint drawable, uint width, uint height, uint depth);
    [LibraryImport("libX11.so.6")] private static partial int XFreePixmap(nint display, nint pixmap);
    [LibraryImport("libX11.so.6")] private static partial int XFree(nint data);
    [LibraryImport("libGL.so.1")] private static partial nint glXChooseVisual(nint display, int screen, int* attribs);
    [LibraryImport("libGL.so.1")] private static partial nint glXCreateContext(nint display, nint visual, nint share, int direct);
    [LibraryImport("libGL.so.1")] private static partial void glXDestroyContext(nint display, nint ctx);
    [LibraryImport("libGL.so.1")] private static partial nint glXCreateGLXPixmap(nint display, nint visual, nint pixmap);
    [LibraryImport("libGL.so.1")] private static partial void glXDestroyGLXPixmap(nint display, nint pixmap);
    [LibraryImport("libGL.so.1")] private static partial int glXMakeCurrent(nint display, nint drawable, nint ctx);
    [LibraryImport("libGL.so.1")] private static partial nint glGetString(uint name);
}
