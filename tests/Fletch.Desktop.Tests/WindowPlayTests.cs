using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Fletch.Desktop.Tests.Support;
using Fletch.Engine;
using Fletch.Game;

namespace Fletch.Desktop.Tests;

/// <summary>
/// Level 1 played in the real window with real mouse events the way a touchpad player plays it:
/// every tap a click quicker than a frame (<c>xdotool click 1</c>), the steering as short drags
/// taken from the level's committed replay and timed to the game's clock, a pause in mid-flight,
/// Resume, the throw at the strength meter and NEXT; then the window's close button.
/// </summary>
public class WindowPlayTests
{
    private const int WindowHeight = 960;
    private const int HeldFrames = 4; // a steering drag holds the button this many frames
    private const float Slow = 0.2f;  // the game's speed while a finger is down

    private static readonly Regex Paused = new(@"game paused: (.*)$", RegexOptions.Multiline);
    private static readonly Regex Resumed = new(@"game resumed: (.*)$", RegexOptions.Multiline);

    [WindowFact(needsXdotool: true)]
    public void Level_one_plays_with_quick_clicks_pauses_in_flight_and_finishes()
    {
        var buttons = ButtonCentres("PauseButton", "ResumeButton", "NextButton");
        var drags = Drags(TouchRecording.Load(Path.Combine(Application.DataPath, "replays", "level-1.replay")));
        using var dir = new TempDir();
        string log = dir.File("fletch.log");
        using var game = FletchProcess.Start(["--level", "1", "--data-dir", dir.Path], FletchProcess.WindowEnv());
        string win = Xdo.WaitForWindow("Fletch", game);
        WaitForLog(log, "\"event\":\"game_started\"", game, 30);
        Thread.Sleep(3000); // the archer's throw, then the freeze with its hint

        // The first tap hands the arrow over; the game's clock runs from here.
        Click(win, drags[0].From);
        var clock = Stopwatch.StartNew();
        double due = 0; // seconds on the clock at which the next drag begins
        var last = drags[0];
        int held = 1; // frames the last touch was held in the window: a click, one
        bool paused = false;
        foreach (var drag in drags.Skip(1))
        {
            // The replay ran 1/60 s frames, slowed while its touch was down; the window holds a drag
            // longer, so the real time to the next drag is chosen to give the same game time.
            due += (drag.Frame - last.Frame + (held - (last.EndFrame - last.Frame)) * (1 - Slow)) / 60.0;
            last = drag;
            held = HeldFrames;
            if (!paused && due > 6.0)
            {
                WaitUntil(clock, due - 0.5);
                Click(win, buttons["PauseButton"]);
                Thread.Sleep(3000);
                Click(win, buttons["ResumeButton"]);
                clock.Restart();
                due = 0.5;
                paused = true;
            }
            WaitUntil(clock, due);
            double heldFor = Drag(win, drag.From, drag.To);
            // Held longer than planned, the game ran slowed for longer: the later drags wait that out.
            due += (heldFor - HeldFrames / 60.0) * (1 - Slow);
        }
        Assert.True(paused, "the flight ended before the pause");

        // The strength meter: a tap anywhere throws; the level-complete panel follows the landing.
        WaitForLog(log, "finale: the strength meter waits for a tap", game, 60);
        Thread.Sleep(500);
        Click(win, new Vector2(270, 480));
        WaitForLog(log, "level complete: score", game, 30);
        Thread.Sleep(500);
        Click(win, buttons["NextButton"]);
        WaitForLog(log, "\"event\":\"game_started\",\"level\":\"2\"", game, 30);
        WindowClose.Request(win);
        var (exit, _, err) = game.WaitForExit(30);
        Assert.True(exit == 0, err);

        string text = File.ReadAllText(log);
        string story = string.Join("\n", text.Split('\n').Where(l => !l.Contains("Haptic")).TakeLast(60));
        Assert.Contains("input: mouse buttons from X input events", text);
        // Paused in flight: three seconds later the score and the arrow were where the pause found them.
        var p = Paused.Match(text);
        var r = Resumed.Match(text);
        Assert.True(p.Success && r.Success, "no pause and resume in the log");
        Assert.Equal(p.Groups[1].Value.Trim(), r.Groups[1].Value.Trim());
        Assert.DoesNotContain("arrow at (0, 0, 0)", p.Value);
        Assert.True(text.Contains("\"event\":\"game_finished\",\"level\":\"1\",\"success\":true"), "level 1 was not won:\n" + story);
        Assert.Contains("window closed after", text); // the close button quits cleanly
        // NEXT was clicked: the next level is stored.
        using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dir.File("preferences.json")));
        Assert.Equal(2, prefs.RootElement.GetProperty("ints").GetProperty("Level").GetInt32());
    }

    /// <summary>Where the named buttons of the main scene sit in the 540 × 960 window (y down), from the scene's own layout.</summary>
    private static Dictionary<string, Vector2> ButtonCentres(params string[] names)
    {
        using var host = new HeadlessHost(Fletch.Game.GameModule.Headless(new HeadlessOptions { SceneSources = [new FileSceneSource()] }));
        Fletch.Engine.Input.ScreenSize = new Vector2(540, WindowHeight);
        host.Load("Main");
        host.Step();
        var all = EngineObject.FindObjectsOfType<RectTransform>(includeInactive: true);
        return names.ToDictionary(n => n, n =>
        {
            var rect = all.Single(t => t.GameObject.Name == n).GetScreenRect();
            var c = rect.Min + rect.Size / 2f;
            return new Vector2(c.X, WindowHeight - c.Y);
        });
    }

    /// <summary>The replay's touches as drags: where each began and where it was last (window pixels, y down), its first and last frame.</summary>
    private static List<(Vector2 From, Vector2 To, int Frame, int EndFrame)> Drags(TouchRecording replay)
    {
        var drags = new List<(Vector2 From, Vector2 To, int Frame, int EndFrame)>();
        bool down = false;
        for (int f = 0; f < replay.Frames.Count; f++)
        {
            foreach (var t in replay.Frames[f].Touches)
            {
                if (t.FingerId != 0) continue;
                var at = new Vector2(t.Position.X, WindowHeight - t.Position.Y);
                if (t.Phase == TouchPhase.Began) { down = true; drags.Add((at, at, f, f)); }
                else if (down) drags[^1] = drags[^1] with { To = at, EndFrame = f };
                if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) down = false;
            }
        }
        // The last touch is the throw at the meter: the test makes its own.
        return drags.Take(drags.Count - 1).ToList();
    }

    private static void Click(string win, Vector2 at)
    {
        Move(win, at);
        Thread.Sleep(40);
        Xdo.Run("click", "1");
    }

    /// <summary>Presses at one point, moves to the other and lets go <see cref="HeldFrames"/> frames later; returns how long the button was down.</summary>
    private static double Drag(string win, Vector2 from, Vector2 to)
    {
        Move(win, from);
        Xdo.Run("mousedown", "1");
        var held = Stopwatch.StartNew();
        Thread.Sleep(25);
        Move(win, to);
        while (held.Elapsed.TotalSeconds < HeldFrames / 60.0) Thread.Sleep(1);
        Xdo.Run("mouseup", "1");
        return held.Elapsed.TotalSeconds;
    }

    private static void Move(string win, Vector2 at)
        => Xdo.Run("mousemove", "--window", win, ((int)MathF.Round(at.X)).ToString(CultureInfo.InvariantCulture), ((int)MathF.Round(at.Y)).ToString(CultureInfo.InvariantCulture));

    private static void WaitUntil(Stopwatch clock, double seconds)
    {
        while (clock.Elapsed.TotalSeconds < seconds) Thread.Sleep(1);
    }

    private static void WaitForLog(string log, string text, FletchProcess game, int timeoutSeconds)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (DateTime.UtcNow < deadline)
        {
            if (File.Exists(log) && ReadShared(log).Contains(text)) return;
            if (game.HasExited) throw new InvalidOperationException("fletch exited:\n" + game.Err);
            Thread.Sleep(100);
        }
        throw new TimeoutException($"'{text}' not in the log after {timeoutSeconds} s:\n{(File.Exists(log) ? ReadShared(log) : "")}");
    }

    private static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }
}
