/*
 * Sends one synthetic X11 client message to a window over its own short-lived connection to the
 * test display, so the program under test sees an ordinary close request and can shut itself down.
 * The caller passes the decimal window id that Xdo.WaitForWindow returns.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace Fletch.Desktop.Tests.Support;

/// <summary>The window's close button as a window manager presses it: a WM_DELETE_WINDOW message to the window.</summary>
internal static unsafe partial class WindowClose
{
    public static void Request(string windowId)
    {
        nuint window = nuint.Parse(windowId, CultureInfo.InvariantCulture);
        IntPtr d = XOpenDisplay(TestDisplay.Display);
        if (d == IntPtr.Zero) throw new InvalidOperationException($"cannot open {TestDisplay.Display}");
        try
        {
            var ev = new ClientMessage
            {
                Type = 33, // ClientMessage
                Window = window,
                MessageType = XInternAtom(d, "WM_PROTOCOLS", 0),
                Format = 32,
            };
            ev.Data0 = (nint)XInternAtom(d, "WM_DELETE_WINDOW", 0);
            ev.Data1 = 0; // CurrentTime
            // With no propagation and an empty event mask, X delivers the event to the client that
            // created the window. A zero result means that Xlib could not encode the event.
            if (XSendEvent(d, window, 0, 0, &ev) == 0) throw new InvalidOperationException("XSendEvent failed");
            // Xlib queues requests on the client side, so this pushes the message out to the
            // server.
            XFlush(d);
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    /// <summary>
    /// Xlib's XEvent is a union padded to 24 longs, 192 bytes on 64-bit Linux. Xlib is handed a
    /// pointer to a whole XEvent, so the struct must be that large although its fields end sooner.
    /// </summary>
    [StructLayout(LayoutKind.Sequential, Size = 192)]
    private struct ClientMessage
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public nuint Window;
        public nuint MessageType;
        public int Format;
        public nint Data0, Data1, Data2, Data3, Data4;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)] private static partial IntPtr XOpenDisplay(string name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)] private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);
    [LibraryImport("libX11.so.6")] private static partial int XSendEvent(IntPtr display, nuint window, int propagate, nint mask, ClientMessage* ev);
    [LibraryImport("libX11.so.6")] private static partial int XFlush(IntPtr display);
}
