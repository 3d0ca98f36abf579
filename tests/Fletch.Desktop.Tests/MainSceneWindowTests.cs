using System.Globalization;
using System.Text.RegularExpressions;
using Fletch.Desktop.Tests.Support;

namespace Fletch.Desktop.Tests;

/// <summary>
/// The game itself (main scene, level 1) in a real window under the virtual X screen: real mouse
/// events take the first throw's freeze and steer the arrow; the last frame shows the course and
/// the HUD.
/// </summary>
public class MainSceneWindowTests
{
    private static readonly Regex TouchLine = new(@"touch (\w+) at \((-?[\d.]+), (-?[\d.]+)\)");

    [WindowFact(needsXdotool: true)]
    public void The_first_tap_and_a_steering_drag_fly_the_arrow_over_the_course()
    {
        using var dir = new TempDir();
        string shot = dir.File("course.png");
        using var game = FletchProcess.Start(["--level", "1", "--data-dir", dir.Path, "--frames", "360", "--screenshot", shot,
            "--record", dir.File("run.rec")], FletchProcess.WindowEnv());
        string win = Xdo.WaitForWindow("Fletch", game);
        // The archer throws by itself and the game freezes with the hint about a second later.
        Thread.Sleep(2500);

        // The first tap hands the arrow over (well clear of the HUD's buttons).
        Xdo.Run("mousemove", "--window", win, "270", "600");
        Thread.Sleep(150);
        Xdo.Run("mousedown", "1");
        Thread.Sleep(150);
        Xdo.Run("mouseup", "1");
        Thread.Sleep(300);

        // A steering drag to the right, held for a moment in slow motion.
        Xdo.Run("mousedown", "1");
        Thread.Sleep(120);
        for (int i = 1; i <= 6; i++)
        {
            Xdo.Run("mousemove", "--window", win, (270 + 12 * i).ToString(CultureInfo.InvariantCulture), "600");
            Thread.Sleep(60);
        }
        Thread.Sleep(400);
        Xdo.Run("mouseup", "1");

        var (exit, _, err) = game.WaitForExit(90);
        Assert.True(exit == 0, err);

        var log = File.ReadAllText(dir.File("fletch.log"));
        var touches = TouchLine.Matches(log).Select(m => m.Groups[1].Value).ToList();
        Assert.True(touches.Count(p => p == "Began") >= 2, string.Join(", ", touches));
        Assert.Contains("Moved", touches);
        Assert.Contains("\"event\":\"game_started\",\"level\":\"1\"", File.ReadAllText(dir.File("analytics.jsonl")));

        // The frame: a real scene (many colour groups), the gold progress fill and coin at the top,
        // the course's green ground in the lower middle, and no game-over tint.
        var png = PngImage.Load(shot);
        Assert.True(png.ColourGroups() >= 8, $"only {png.ColourGroups()} colour groups");
        var gold = png.Where((r, g, b) => r > 220 && g > 170 && g < 225 && b < 90);
        Assert.True(gold.Count > 200 && gold.MeanY < png.Height * 0.3f, $"gold HUD pixels: {gold}");
        // Green-dominant pixels: the lit top of the course and its shaded sides alike.
        var ground = png.Where((r, g, b) => g > 180 && g > r + 25 && g > b + 40);
        Assert.True(ground.Count > png.Width * png.Height / 20, $"ground pixels: {ground}");

        // The recording replays headless frame for frame, still in play.
        using var replayDir = new TempDir();
        var replay = FletchProcess.Run(["--headless", "--replay", dir.File("run.rec"), "--data-dir", replayDir.Path]);
        Assert.True(replay.Exit == 0, replay.Err);
        Assert.Contains("\"frames\": 360}", replay.Out);
        Assert.DoesNotContain("game_over", replay.Out);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(8)]
    public void The_committed_replay_completes_its_level_headless(int level)
    {
        using var dir = new TempDir();
        string replayPath = Repo.Path("content", "replays", $"level-{level}.replay");
        var run = FletchProcess.Run(["--headless", "--level", level.ToString(CultureInfo.InvariantCulture), "--replay", replayPath, "--data-dir", dir.Path], timeoutSeconds: 120);
        Assert.True(run.Exit == 0, run.Err);
        Assert.Contains("game_finished", File.ReadAllText(Path.Combine(dir.Path, "analytics.jsonl")));
        Assert.Contains("\"success\":true", File.ReadAllText(Path.Combine(dir.Path, "analytics.jsonl")));
    }
}
