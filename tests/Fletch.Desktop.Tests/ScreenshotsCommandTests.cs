/*
 * Runs the screenshot script once as a child process writing into a temporary folder, then checks
 * the saved images against a table of colours. The environment hands the script the test display
 * and the fletch.dll next to the tests. Once the script has exited with 0, each row of the table
 * loads its image through PngImage and counts the pixels near its colour. Rows that fall short are
 * collected and asserted on together at the end.
 */
using System.Diagnostics;
using Fletch.Desktop.Tests.Support;

namespace Fletch.Desktop.Tests;

/// <summary>
/// ./screenshots.sh, as documented, in the window under the virtual X screen: each of its seven
/// shots shows the colours of what it is a picture of.
/// </summary>
public class ScreenshotsCommandTests
{
    // (shot, colour, how far each channel may stray, the least number of pixels, what shows it)
    private static readonly (string Shot, string Colour, int Tolerance, int Pixels, string What)[] Expectations =
    [
        ("start", "#303040", 16, 20000, "the launch hint's panel"),
        ("start", "#FFC81E", 24, 800, "the HUD's level badge and coin"),
        ("multi-kill", "#FFC81E", 24, 3500, "the combo counter"),
        ("multi-kill", "#F04080", 24, 3000, "the hit's pop"),
        ("explosion", "#F2EED2", 18, 15000, "the blast's flash"),
        ("tower", "#37A4FF", 40, 250, "the freed hostage under the arrow"),
        ("tower", "#F09090", 24, 8000, "the runway's first tiles"),
        ("meter", "#3DDC84", 24, 1500, "the meter's centre band"),
        ("meter", "#FF4B4B", 24, 2500, "its end bands"),
        ("landing", "#E293FE", 24, 25000, "the tile the arrow came down on"),
        ("landing", "#F04080", 24, 8000, "the bonus banner"),
        ("stars", "#303040", 16, 25000, "the level-complete card"),
        ("stars", "#3DDC84", 24, 10000, "the next control"),
    ];

    [WindowFact]
    public void The_command_saves_seven_shots_that_each_show_what_they_are_of()
    {
        using var dir = new TempDir();
        // The script sits in the repository root, so this climbs from the test binaries until a
        // folder holds Fletch.slnx.
        var repo = new DirectoryInfo(AppContext.BaseDirectory);
        while (repo is not null && !File.Exists(Path.Combine(repo.FullName, "Fletch.slnx"))) repo = repo.Parent;
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = repo!.FullName };
        psi.ArgumentList.Add(Path.Combine(repo.FullName, "screenshots.sh"));
        psi.ArgumentList.Add(dir.Path);
        psi.Environment["DISPLAY"] = TestDisplay.Display;
        psi.Environment["FLETCH_NO_BUILD"] = "1";
        psi.Environment["FLETCH_DLL"] = Path.Combine(AppContext.BaseDirectory, "fletch.dll");
        using var p = Process.Start(psi)!;
        // Stderr is drained in the background while stdout is read to its end; reading them in
        // turn could block for good once the child filled the pipe nobody was reading.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(6)), "screenshots.sh took longer than six minutes");
        Assert.True(p.ExitCode == 0, $"screenshots.sh failed: {err.Result}\n{output}");

        var missing = new List<string>();
        foreach (var (shot, colour, tolerance, pixels, what) in Expectations)
        {
            var image = PngImage.Load(dir.File(shot + ".png"));
            // Each pair of hex digits is one channel: #FFC81E gives 255, 200, 30, and a tolerance
            // of 24 then accepts green from 176 to 224.
            int r = Convert.ToInt32(colour[1..3], 16), g = Convert.ToInt32(colour[3..5], 16), b = Convert.ToInt32(colour[5..7], 16);
            var (count, _, _) = image.Where((R, G, B) => Math.Abs(R - r) <= tolerance && Math.Abs(G - g) <= tolerance && Math.Abs(B - b) <= tolerance);
            if (count < pixels) missing.Add($"{shot}.png: {count} pixels near {colour} ({what}), expected at least {pixels}");
        }
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }
}
