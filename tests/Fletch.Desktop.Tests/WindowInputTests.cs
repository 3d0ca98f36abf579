using System.Globalization;
using System.Text.RegularExpressions;
using Fletch.Desktop.Tests.Support;
using Fletch.Game;

namespace Fletch.Desktop.Tests;

/// <summary>The real executable in a window on a virtual X screen, driven by real mouse events.</summary>
public class WindowInputTests
{
    private static readonly Regex TouchLine = new(@"touch (\w+) at \((-?[\d.]+), (-?[\d.]+)\)");

    [WindowFact(needsXdotool: true)]
    public void A_tap_and_a_drag_arrive_as_touches_and_the_frame_shows_the_scene()
    {
        using var dir = new TempDir();
        string shot = dir.File("shot.png");
        using var game = FletchProcess.Start(["--scene", DemoContent.Scene, "--data-dir", dir.Path, "--frames", "420", "--screenshot", shot, "--record", dir.File("run.rec")], DemoContent.Env());
        string win = Xdo.WaitForWindow("Fletch", game);
        Thread.Sleep(500); // a few frames in

        // A tap: the button is held for several frames (a press and release inside one frame is lost).
        Xdo.Run("mousemove", "--window", win, "100", "800");
        Thread.Sleep(150);
        Xdo.Run("mousedown", "1");
        Thread.Sleep(150);
        Xdo.Run("mouseup", "1");
        Thread.Sleep(200);

        // A drag upward and to the right, in steps, with a rest in the middle.
        Xdo.Run("mousemove", "--window", win, "200", "700");
        Thread.Sleep(150);
        Xdo.Run("mousedown", "1");
        Thread.Sleep(150);
        for (int i = 1; i <= 8; i++)
        {
            Xdo.Run("mousemove", "--window", win, (200 + 10 * i).ToString(CultureInfo.InvariantCulture), (700 - 20 * i).ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(i == 4 ? 250 : 40);
        }
        Thread.Sleep(150);
        Xdo.Run("mouseup", "1");
        Thread.Sleep(200);

        // Two quick clicks on the sound button, a millisecond apart: inside one frame, both count.
        Xdo.Run("mousemove", "--window", win, "100", "800");
        Thread.Sleep(150);
        Xdo.Run("click", "--repeat", "2", "--delay", "1", "1");

        var (exit, _, err) = game.WaitForExit(60);
        Assert.True(exit == 0, err);

        var touches = File.ReadAllLines(dir.File("fletch.log"))
            .Select(l => TouchLine.Match(l)).Where(m => m.Success)
            .Select(m => (Phase: m.Groups[1].Value, X: float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), Y: float.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture)))
            .ToList();
        string seen = string.Join("; ", touches);
        int tapEnd = touches.FindIndex(t => t.Phase == "Ended");
        Assert.True(tapEnd > 0 && tapEnd < touches.Count - 2, seen);
        var tap = touches.Take(tapEnd + 1).ToList();
        var clicks = touches.TakeLast(4).ToList();
        var drag = touches.Skip(tapEnd + 1).SkipLast(4).ToList();
        Assert.Equal([("Began", 100f, 160f), ("Ended", 100f, 160f), ("Began", 100f, 160f), ("Ended", 100f, 160f)], clicks);

        // The tap: began and ended at window (100, 800), which is y = 960 - 800 = 160 with y up;
        // held still in between.
        Assert.Equal(("Began", 100f, 160f), tap[0]);
        Assert.All(tap.Skip(1).SkipLast(1), t => Assert.Equal(("Stationary", 100f, 160f), t));
        Assert.Equal(("Ended", 100f, 160f), tap[^1]);

        // The drag: began at (200, 260), moved, rested (stationary), moved on, ended at (280, 420).
        Assert.Equal(("Began", 200f, 260f), drag[0]);
        Assert.Contains(drag, t => t.Phase == "Moved");
        Assert.Contains(drag.SkipWhile(t => t.Phase != "Moved"), t => t.Phase == "Stationary");
        Assert.Equal(("Ended", 280f, 420f), drag[^1]);
        Assert.True(drag.Count(t => t.Phase is "Ended" or "Began") == 2, seen);
        var moved = drag.Where(t => t.Phase == "Moved").ToList();
        Assert.True(moved.Zip(moved.Skip(1)).All(p => p.Second.Y >= p.First.Y), "y grows as the mouse goes up: " + seen);

        // The tap landed on the demo HUD's sound button: the click went through the event system
        // to the music switch the scene binds it to.
        var log = File.ReadAllText(dir.File("fletch.log"));
        Assert.Equal(["off", "on", "off"], Regex.Matches(log, @"sound: music (\w+)").Select(m => m.Groups[1].Value));

        // The recording replays headless to the same click, frame for frame.
        var recording = TouchRecording.Load(dir.File("run.rec"));
        Assert.Equal(420, recording.Frames.Count);
        using var replayDir = new TempDir();
        var replay = FletchProcess.Run(["--headless", "--replay", dir.File("run.rec"), "--data-dir", replayDir.Path], DemoContent.Env(new()));
        Assert.True(replay.Exit == 0, replay.Err);
        Assert.Contains("\"frames\": 420}", replay.Out);
        Assert.Equal(["off", "on", "off"], Regex.Matches(File.ReadAllText(replayDir.File("fletch.log")), @"sound: music (\w+)").Select(m => m.Groups[1].Value));

        var image = PngImage.Load(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        int groups = image.ColourGroups();
        Assert.True(groups >= 8, $"the frame looks flat: {groups} colour groups");
        // The HUD is on top: the progress bar's yellow fill under the level title, left of the centre.
        var (r, g, b) = image[200, 960 - (int)(1920 - 150 - 22) / 2];
        Assert.True(r > 220 && g > 160 && b < 110, $"no progress bar at the top: {(r, g, b)}");
    }

    [WindowFact(needsXdotool: true)]
    public void Escape_and_Space_pause_the_game_and_the_close_button_quits_cleanly_keeping_the_preferences()
    {
        using var dir = new TempDir();
        using var game = FletchProcess.Start(["--level", "3", "--data-dir", dir.Path], FletchProcess.WindowEnv());
        string win = Xdo.WaitForWindow("Fletch", game);
        Thread.Sleep(1500);
        string log = dir.File("fletch.log");
        foreach (var key in new[] { "Escape", "Escape", "space", "p" })
        {
            Xdo.Run("key", "--window", win, key);
            Thread.Sleep(300);
        }
        Assert.False(game.HasExited, "Escape closed the window");
        string seen;
        using (var s = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite)) seen = new StreamReader(s).ReadToEnd();
        var pauses = Regex.Matches(seen, "game (paused|resumed)").Select(m => m.Groups[1].Value);
        Assert.Equal(["paused", "resumed", "paused", "resumed"], pauses);

        WindowClose.Request(win);
        var (exit, _, err) = game.WaitForExit(20);
        Assert.True(exit == 0, err);
        Assert.Contains("window closed after", File.ReadAllText(log));
        using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dir.File("preferences.json")));
        Assert.Equal(3, prefs.RootElement.GetProperty("ints").GetProperty("Level").GetInt32());
    }
}
