using Fletch.Engine;
using Raylib_cs;

namespace Fletch.Desktop.Platform;

/// <summary>
/// What the desktop expects of the game's window besides drawing: the game's icon, the size and
/// place it had last time (<see cref="WindowPlacement"/>), and F11 to switch between the window and
/// full screen (a borderless window over the whole monitor, so the monitor's mode never changes).
/// </summary>
public sealed class DesktopWindow(IPreferenceStore prefs, int minWidth, int minHeight)
{
    /// <summary>Call once the window is open: restores the remembered place.</summary>
    public void Restore()
    {
        if (WindowPlacement.Recalled(prefs) is not { } saved) return;
        if (WindowPlacement.Fit(saved, Monitors(), minWidth, minHeight) is not { } r)
        {
            Log.Info($"window: the remembered place {saved} is on no monitor now; opening in the default place");
            return;
        }
        Raylib.SetWindowSize(r.Width, r.Height);
        Raylib.SetWindowPosition(r.X, r.Y);
    }

    /// <summary>
    /// Call once a frame: puts the icon (being drawn by <see cref="IconImages.DrawAsync"/>) on the
    /// window once it is ready, so that the first frame never waits for it.
    /// </summary>
    public void ApplyIconWhenReady(Task<byte[][]> icon)
    {
        if (_iconApplied || !icon.IsCompleted) return;
        _iconApplied = true;
        IconImages.ApplyToWindow(icon.GetAwaiter().GetResult());
    }

    private bool _iconApplied;

    public bool FullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Call once a frame: F11 switches full screen on and off.</summary>
    public void HandleKeys()
    {
        if (!Raylib.IsKeyPressed(KeyboardKey.F11)) return;
        if (!FullScreen) _windowed = Current();
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Call before the window closes: remembers its windowed size and place.</summary>
    public void Remember()
    {
        var r = FullScreen && _windowed is { } w ? w : Current();
        if (r.Width > 0 && r.Height > 0) WindowPlacement.Remember(prefs, r);
    }

    private ScreenRect? _windowed;

    private static ScreenRect Current()
    {
        var p = Raylib.GetWindowPosition();
        return new ScreenRect((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static List<ScreenRect> Monitors()
    {
        var list = new List<ScreenRect>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
            if (w > 0 && h > 0) list.Add(new ScreenRect((int)p.X, (int)p.Y, w, h));
        }
        return list;
    }
}
