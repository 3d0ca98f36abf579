/*
 * Covers how a window's place is saved, read back and fitted to the monitors present. Two table
 * tests call WindowPlacement directly with made-up monitors and an in-memory store. The last test
 * starts the real game with a saved place, drives it with xdotool, and reads the preferences file
 * after it exits. WaitForGeometry links the two processes by polling until the window has the
 * wanted size.
 */
using System.Text.RegularExpressions;
using Fletch.Desktop.Platform;
using Fletch.Desktop.Tests.Support;
using Fletch.Engine;

namespace Fletch.Desktop.Tests.Platform;

public class WindowPlacementTests
{
    /// <summary>
    /// Two monitors side by side: the left covers x 0 to 1920, the right x 1920 to 3200 and is 56
    /// pixels shorter.
    /// </summary>
    private static readonly ScreenRect Left = new(0, 0, 1920, 1080), Right = new(1920, 0, 1280, 1024);

    /// <summary>
    /// Moved windows land flush with the edge: from (3000, 100), x becomes 3200 - 540 = 2660 and y
    /// becomes 1024 - 960 = 64. The window at x 1800 has 120 columns on the left monitor and 420 on
    /// the right, so it goes right. Null means that no monitor is touched.
    /// </summary>
    public static TheoryData<string, ScreenRect, ScreenRect?> Cases => new()
    {
        { "fits where it was", new(100, 50, 540, 960), new(100, 50, 540, 960) },
        { "on the second monitor", new(2000, 10, 540, 960), new(2000, 10, 540, 960) },
        { "hanging off the right edge: moved on", new(3000, 100, 540, 960), new(2660, 64, 540, 960) },
        { "across both: onto the one it covers most", new(1800, 0, 540, 900), new(1920, 0, 540, 900) },
        { "taller than its monitor: shrunk to it", new(2000, -50, 540, 2000), new(2000, 0, 540, 1024) },
        { "smaller than the window may be: grown", new(10, 10, 50, 50), new(10, 10, 270, 480) },
        { "on a monitor that is gone", new(-3000, 0, 540, 960), null },
        { "below every monitor", new(0, 5000, 540, 960), null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_remembered_place_is_fitted_to_the_monitors_there_are_now(string why, ScreenRect saved, ScreenRect? expected)
    {
        // The last two arguments are the minimum width and height, which is why the 50 by 50 case
        // grows to 270 by 480.
        Assert.True(expected == WindowPlacement.Fit(saved, [Left, Right], 270, 480), why);
    }

    [Theory]
    [InlineData("10,-20,540,960", true)]
    [InlineData("10,20,0,960", false)]
    [InlineData("10,20,540", false)]
    [InlineData("a,b,c,d", false)]
    [InlineData("", false)]
    public void The_preference_round_trips_and_damaged_values_are_ignored(string text, bool valid)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.Set(WindowPlacement.Key, PrefValue.Of(text));
        var got = WindowPlacement.Recalled(prefs);
        Assert.Equal(valid, got is not null);
        // Damaged values stop here, having nothing to write back.
        if (got is not { } r) return;
        WindowPlacement.Remember(prefs, r);
        // Saving what was read must give the identical text, including a negative coordinate such
        // as -20.
        Assert.Equal(text, prefs.TryGet(WindowPlacement.Key, out var v) ? v.Text : null);
    }

    [WindowFact(needsXdotool: true)]
    public void The_window_opens_where_it_was_and_F11_fills_the_screen_without_forgetting_that()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("preferences.json"), "{\"strings\": {\"Window\": \"300,200,400,700\"}}");
        using var game = FletchProcess.Start(["--scene", DemoContent.Scene, "--data-dir", dir.Path, "--frames", "400"], DemoContent.Env());
        // Waits on the size and then compares the position too, so a window of the right size in
        // the wrong place fails.
        Assert.Equal("300,200 400x700", WaitForGeometry(game, g => g.EndsWith("400x700", StringComparison.Ordinal)));

        // Keys go to the focused window, so focus must be settled before F11 is pressed.
        Xdo.Run("windowfocus", "--sync", Xdo.WaitForWindow("Fletch", game));
        // Held until it acts: a press and release that fall into one (slow, first) frame are lost.
        Xdo.Run("keydown", "F11");
        string full = WaitForGeometry(game, g => g.EndsWith("1280x1024", StringComparison.Ordinal));
        Xdo.Run("keyup", "F11");
        Assert.Equal("0,0 1280x1024", full);

        // The game ends by itself after its 400 frames, still in full screen, and the preferences
        // are read once it has exited.
        var (exit, _, err) = game.WaitForExit(90);
        Assert.True(exit == 0, err);
        // Closed in full screen, it remembers the window it came from.
        var prefs = new FilePreferenceStore(dir.File("preferences.json"));
        Assert.Equal(new ScreenRect(300, 200, 400, 700), WindowPlacement.Recalled(prefs));
    }

    /// <summary>
    /// Singleline lets '.' cross line breaks, because position and geometry are reported on
    /// different lines. Coordinates may be negative.
    /// </summary>
    private static readonly Regex Geometry = new(@"Position: (-?\d+),(-?\d+).*?Geometry: (\d+x\d+)", RegexOptions.Singleline);

    /// <summary>The game window's "x,y wxh" once <paramref name="done"/> holds (the window is looked up anew each time: the GL probe's window goes away).</summary>
    private static string WaitForGeometry(FletchProcess game, Func<string, bool> done)
    {
        string last = "";
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            string geometry;
            // A failed lookup or query raises InvalidOperationException, and the loop tries again
            // until the ten seconds are up.
            try { geometry = Xdo.Run("getwindowgeometry", Xdo.WaitForWindow("Fletch", game)); }
            catch (InvalidOperationException) { Thread.Sleep(100); continue; }
            var m = Geometry.Match(geometry);
            last = $"{m.Groups[1].Value},{m.Groups[2].Value} {m.Groups[3].Value}";
            if (done(last)) return last;
            Thread.Sleep(100);
        }
        // On timeout the last geometry seen is returned instead of throwing, so the caller's
        // assertion shows what the window actually had.
        return last;
    }
}
