using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Fletch.Engine;
using Raylib_cs;

namespace Fletch.Desktop.Hosting;

/// <summary>
/// Sends raylib's own messages (warnings and errors; its chatty info lines are dropped) to the
/// engine's log instead of standard output, which belongs to the summary line of headless runs.
/// While the window is being created it also watches for GLFW failing to start (no display):
/// raylib would crash a moment later, so the program ends there with exit status 3 and the
/// display message.
/// </summary>
internal static class RaylibLog
{
    private static volatile bool _creatingWindow;

    public static unsafe void Install() => Raylib.SetTraceLogCallback(&OnTrace);

    public static void BeginWindowCreation() => _creatingWindow = true;

    public static void EndWindowCreation() => _creatingWindow = false;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnTrace(int level, sbyte* text, sbyte* args)
    {
        string format = Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
        if (_creatingWindow && (format.Contains("Failed to initialize GLFW", StringComparison.Ordinal)
            || format.Contains("Failed to initialize Window", StringComparison.Ordinal)))
        {
            Console.Error.WriteLine(DisplayCheck.Message("the window could not be created (" + format.Trim() + ")"));
            Environment.Exit(DisplayCheck.ExitNoDisplay);
        }
        if (level < (int)TraceLogLevel.Warning) return;
        string message;
        try
        {
            message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        }
        catch (Exception)
        {
            message = format; // formatting is platform code; the bare format string still says what happened
        }
        if (level >= (int)TraceLogLevel.Error) Log.Error("raylib: " + message.Trim());
        else Log.Warning("raylib: " + message.Trim());
    }
}
