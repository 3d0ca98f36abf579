using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Fletch.Desktop.Tests.Support;

/// <summary>
/// An X display for the window tests: a private Xvfb started once for the test run (so input
/// tests never move a developer's real mouse), else the DISPLAY the tests were started on.
/// With neither, the tests that need a window are skipped with the reason.
/// </summary>
internal static partial class TestDisplay
{
    private static readonly Lazy<(string? display, string? problem)> Server = new(() => Start(null));
    private static readonly Lazy<(string? display, string? problem)> HiDpiServer = new(() => Start(192));
    private static readonly List<Process> Servers = new();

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

    public static string? XrdbPath => Which("xrdb");

    /// <summary>A second private server that tells programs its screen has 192 dpi (a 2x desktop).</summary>
    public static string HiDpiDisplay
    {
        get
        {
            var (display, problem) = HiDpiServer.Value;
            return display ?? throw new InvalidOperationException(problem);
        }
    }

    private static (string?, string?) Start(int? dpi)
    {
        if (XvfbPath is not { } xvfb)
            return dpi is null ? (Environment.GetEnvironmentVariable("DISPLAY"), "DISPLAY is not set") : (null, "Xvfb is not installed");
        // -noreset keeps the resource database when the first client leaves (the dpi lives there).
        string size = dpi is null ? "1280x1024x24" : "2400x2200x24 -noreset";
        for (int n = (dpi is null ? 100 : 250) + Environment.ProcessId % 100; n < 500; n++)
        {
            if (InUse(n)) continue;
            var psi = new ProcessStartInfo(xvfb, $":{n} -screen 0 {size} -nolisten tcp")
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
            lock (Servers)
            {
                if (Servers.Count == 0) AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
                Servers.Add(p);
            }
            if (dpi is { } d && !MergeDpi($":{n}", d)) return (null, "xrdb could not set the dpi");
            return ($":{n}", null);
        }
        return (null, "could not start Xvfb");
    }

    /// <summary>
    /// Whether display <paramref name="n"/> is taken. A lock naming a process that is gone is
    /// stale (a server killed outright leaves it behind) and Xvfb replaces it, so it does not count;
    /// without a lock, a socket left behind is in the way of a new server.
    /// </summary>
    private static bool InUse(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return File.Exists($"/tmp/.X11-unix/X{n}");
        try
        {
            return !int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) || ProcessAlive(pid);
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
    }

    private static bool ProcessAlive(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    private static bool MergeDpi(string display, int dpi)
    {
        if (XrdbPath is not { } xrdb) return false;
        var psi = new ProcessStartInfo(xrdb, "-nocpp -merge") { RedirectStandardInput = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        p.StandardInput.WriteLine($"Xft.dpi: {dpi}");
        p.StandardInput.Close();
        p.WaitForExit(10_000);
        return p.ExitCode == 0;
    }

    private static void Stop()
    {
        lock (Servers)
        {
            // Asked to end, Xvfb removes its lock file and socket; killed outright it leaves both
            // behind, and they would pile up over many test runs.
            foreach (var p in Servers)
            {
                try
                {
                    if (p.HasExited) continue;
                    if (kill(p.Id, SigTerm) != 0 || !p.WaitForExit(2000)) p.Kill();
                }
                catch (InvalidOperationException) { }
            }
        }
    }

    private const int SigTerm = 15;

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int sig);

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
    public WindowFactAttribute(bool needsXdotool = false, bool needsHiDpi = false)
    {
        if (TestDisplay.Unavailable is { } why) Skip = why;
        else if (needsXdotool && TestDisplay.XdotoolPath is null) Skip = "xdotool is not installed (apt-get install xdotool)";
        else if (needsHiDpi && (TestDisplay.XvfbPath is null || TestDisplay.XrdbPath is null))
            Skip = "a 2x screen needs Xvfb and xrdb (apt-get install xvfb x11-xserver-utils)";
    }
}
