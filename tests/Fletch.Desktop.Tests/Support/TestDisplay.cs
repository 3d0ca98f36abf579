using System.Diagnostics;

namespace Fletch.Desktop.Tests.Support;

/// <summary>
/// An X display for the window tests: a private Xvfb started once for the test run (so input
/// tests never move a developer's real mouse), else the DISPLAY the tests were started on.
/// With neither, the tests that need a window are skipped with the reason.
/// </summary>
internal static class TestDisplay
{
    private static readonly Lazy<(string? display, string? problem)> Server = new(Start);
    private static Process? _xvfb;

    public static string? XvfbPath => Which("Xvfb");

    public static string? XdotoolPath => Which("xdotool");

    /// <summary>Why window tests cannot run here, or null. Cheap: does not start anything.</summary>
    public static string? Unavailable =>
        XvfbPath is null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "no X display: Xvfb is not installed (apt-get install xvfb) and DISPLAY is not set"
            : null;

    /// <summary>The display name (":97"); throws when none could be started.</summary>
    public static string Display
    {
        get
        {
            var (display, problem) = Server.Value;
            return display ?? throw new InvalidOperationException(problem);
        }
    }

    private static (string?, string?) Start()
    {
        if (XvfbPath is not { } xvfb) return (Environment.GetEnvironmentVariable("DISPLAY"), "DISPLAY is not set");
        for (int n = 100 + Environment.ProcessId % 100; n < 400; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(xvfb, $":{n} -screen 0 1280x1024x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (p.HasExited) continue; // lost a race for the number
            Thread.Sleep(200);
            _xvfb = p;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
            return ($":{n}", null);
        }
        return (null, "could not start Xvfb");
    }

    private static void Stop()
    {
        try
        {
            if (_xvfb is { HasExited: false }) _xvfb.Kill();
        }
        catch (InvalidOperationException) { }
    }

    private static string? Which(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}

/// <summary>A test that opens a window; skipped with the reason when no X display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(bool needsXdotool = false)
    {
        if (TestDisplay.Unavailable is { } why) Skip = why;
        else if (needsXdotool && TestDisplay.XdotoolPath is null) Skip = "xdotool is not installed (apt-get install xdotool)";
    }
}
