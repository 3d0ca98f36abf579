using System.Runtime.InteropServices;

namespace Fletch.Desktop.Input;

/// <summary>
/// The left button's presses and releases as the X server reports them, one by one. Raylib keeps
/// only the button's state at each frame, so a press and release between two frames (a touchpad
/// tap) cancel out there; the X Input extension's raw button events, read on a connection of our
/// own, keep every one. Raw events go to every client that asks and take nothing from the window
/// (unlike button events on the window itself, which only one client may take). They carry no
/// window: <see cref="Read"/> keeps a press only while the pointer is over the game's window.
/// Null from <see cref="TryOpen"/> where there is no X server or no X Input 2.
/// </summary>
internal sealed unsafe partial class X11ButtonEvents : IDisposable
{
    private const int GenericEvent = 35;
    private const int XI_RawButtonPress = 15;
    private const int XI_RawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;
    private const int LeftButton = 1;

    private IntPtr _display;
    private readonly int _opcode;

    private X11ButtonEvents(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    public static X11ButtonEvents? TryOpen()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        try
        {
            IntPtr d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            if (XQueryExtension(d, "XInputExtension", out int opcode, out _, out _) == 0 || !HasXi22(d))
            {
                XCloseDisplay(d);
                return null;
            }
            byte* bits = stackalloc byte[4];
            new Span<byte>(bits, 4).Clear();
            bits[XI_RawButtonPress >> 3] |= 1 << (XI_RawButtonPress & 7);
            bits[XI_RawButtonRelease >> 3] |= 1 << (XI_RawButtonRelease & 7);
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
            XISelectEvents(d, XDefaultRootWindow(d), &mask, 1);
            XFlush(d);
            return new X11ButtonEvents(d, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static bool HasXi22(IntPtr d)
    {
        int major = 2, minor = 2;
        return XIQueryVersion(d, ref major, ref minor) == 0 && (major > 2 || (major == 2 && minor >= 2));
    }

    /// <summary>
    /// Adds the left button's presses and releases since the last call, oldest first, as press
    /// (true) or release (false). Presses while <paramref name="pointerOnWindow"/> is false were
    /// made on another window and are dropped; releases always count (a drag may end outside).
    /// </summary>
    public void Read(List<bool> edges, bool pointerOnWindow)
    {
        if (_display == IntPtr.Zero) return;
        XEvent ev;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, &ev);
            var cookie = (XGenericEventCookie*)&ev;
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode) continue;
            if (XGetEventData(_display, cookie) == 0) continue;
            try
            {
                var raw = (XIRawEvent*)cookie->Data;
                if (raw->Detail != LeftButton) continue;
                if (cookie->EvType == XI_RawButtonPress && pointerOnWindow) edges.Add(true);
                else if (cookie->EvType == XI_RawButtonRelease) edges.Add(false);
            }
            finally
            {
                XFreeEventData(_display, cookie);
            }
        }
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential, Size = 192)]
    private struct XEvent { public int Type; }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport("libX11.so.6")] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial nuint XDefaultRootWindow(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XFlush(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XPending(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XNextEvent(IntPtr display, XEvent* ev);
    [LibraryImport("libX11.so.6")] private static partial int XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [LibraryImport("libX11.so.6")] private static partial void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport("libXi.so.6")] private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [LibraryImport("libXi.so.6")] private static partial int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
