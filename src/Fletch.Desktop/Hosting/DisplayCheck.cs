using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Fletch.Desktop.Hosting;

/// <summary>
/// Raylib does not survive a missing X display: GLFW fails to initialise and raylib goes on into
/// GL set-up and crashes. So the window host asks Xlib first, and keeps a trace-log watch over
/// window creation as a second guard. Both end the program with exit status 3 and a message that
/// says how to run without a window.
/// </summary>
internal static partial class DisplayCheck
{
    public const int ExitNoDisplay = 3;

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>The message for a missing display, or null when a window can open.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return Message("there is no X display (DISPLAY is not set)");
        try
        {
            IntPtr d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return Message($"cannot open the X display '{display}'");
            XCloseDisplay(d);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Message("the X11 library (libX11.so.6) is not installed");
        }
    }

    public static string Message(string what) =>
        $"error: {what}. Run the game from a desktop session, or without a window: "
        + "'fletch --headless --frames N' (or under a virtual screen: 'xvfb-run -a fletch').";

    /// <summary>Watches raylib's log while the window is created; a failed GLFW start exits cleanly.</summary>
    public static unsafe void GuardWindowCreation() =>
        Raylib.SetTraceLogCallback(&OnTrace);

    public static unsafe void EndGuard() => Raylib.SetTraceLogCallback(null);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnTrace(int level, sbyte* text, sbyte* args)
    {
        // Only the format string is readable here (the arguments are a va_list).
        string format = Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
        if (format.Contains("Failed to initialize GLFW", StringComparison.Ordinal)
            || format.Contains("Failed to initialize Window", StringComparison.Ordinal))
        {
            Console.Error.WriteLine(Message("the window could not be created (" + format.Trim() + ")"));
            Environment.Exit(ExitNoDisplay);
        }
        if (level >= (int)TraceLogLevel.Warning) Console.Error.WriteLine("raylib: " + format.Trim());
    }
}
