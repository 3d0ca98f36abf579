using System.Runtime.InteropServices;

namespace Fletch.Desktop.Hosting;

/// <summary>
/// Raylib does not survive a missing X display: GLFW fails to initialise and raylib goes on into
/// GL set-up and crashes. So the window host asks Xlib first, and <see cref="RaylibLog"/> watches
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
}
