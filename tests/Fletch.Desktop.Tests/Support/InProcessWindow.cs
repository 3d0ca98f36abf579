using Raylib_cs;

namespace Fletch.Desktop.Tests.Support;

/// <summary>
/// A raylib window in the test process itself, on the test display, for tests that look inside the
/// renderer (allocation counters, its caches). One at a time: raylib has a single window.
/// </summary>
internal sealed class InProcessWindow : IDisposable
{
    public InProcessWindow(int width, int height)
    {
        // GLFW reads DISPLAY from the native environment.
        NativeEnv.Set("DISPLAY", TestDisplay.Display);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "fletch-tests");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be created on " + TestDisplay.Display);
    }

    /// <summary>The pixels drawn so far in this frame, RGBA, top row first.</summary>
    public static unsafe byte[] ReadPixels()
    {
        Rlgl.DrawRenderBatchActive();
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        byte* p = Rlgl.ReadScreenPixels(w, h);
        try
        {
            return new ReadOnlySpan<byte>(p, w * h * 4).ToArray();
        }
        finally
        {
            Raylib.MemFree(p);
        }
    }

    public void Dispose() => Raylib.CloseWindow();
}
