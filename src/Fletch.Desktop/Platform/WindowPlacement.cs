using System.Globalization;
using Fletch.Engine;

namespace Fletch.Desktop.Platform;

/// <summary>A rectangle on the desktop, in screen pixels (y down).</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public long Overlap(ScreenRect o)
    {
        long w = Math.Min(X + Width, o.X + o.Width) - Math.Max(X, o.X);
        long h = Math.Min(Y + Height, o.Y + o.Height) - Math.Max(Y, o.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>
/// The window's size and place between runs, kept in the preferences under <see cref="Key"/> as
/// "x,y,width,height". A remembered place is only used where it still fits the monitors there
/// are now: on the monitor it overlaps most, shrunk to fit that monitor and moved wholly onto it;
/// a window that overlaps no monitor any more (one was unplugged) opens in the default place.
/// </summary>
public static class WindowPlacement
{
    public const string Key = "Window";

    public static void Remember(IPreferenceStore prefs, ScreenRect r) =>
        prefs.Set(Key, PrefValue.Of(string.Create(CultureInfo.InvariantCulture, $"{r.X},{r.Y},{r.Width},{r.Height}")));

    /// <summary>The remembered rectangle, or null when there is none or it is not four whole numbers with a positive size.</summary>
    public static ScreenRect? Recalled(IPreferenceStore prefs)
    {
        if (!prefs.TryGet(Key, out var v) || v.Kind != PrefKind.String || v.Text is null) return null;
        var parts = v.Text.Split(',');
        if (parts.Length != 4) return null;
        var n = new int[4];
        for (int i = 0; i < 4; i++)
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[i])) return null;
        return n[2] > 0 && n[3] > 0 ? new ScreenRect(n[0], n[1], n[2], n[3]) : null;
    }

    /// <summary>Where a window remembered at <paramref name="saved"/> opens among <paramref name="monitors"/>, or null for the default place.</summary>
    public static ScreenRect? Fit(ScreenRect saved, IReadOnlyList<ScreenRect> monitors, int minWidth, int minHeight)
    {
        ScreenRect? best = null;
        long most = 0;
        foreach (var m in monitors)
        {
            long o = saved.Overlap(m);
            if (o > most) { most = o; best = m; }
        }
        if (best is not { } mon) return null;
        int w = Math.Clamp(saved.Width, Math.Min(minWidth, mon.Width), mon.Width);
        int h = Math.Clamp(saved.Height, Math.Min(minHeight, mon.Height), mon.Height);
        int x = Math.Clamp(saved.X, mon.X, mon.X + mon.Width - w);
        int y = Math.Clamp(saved.Y, mon.Y, mon.Y + mon.Height - h);
        return new ScreenRect(x, y, w, h);
    }
}
