/*
 * Gives window runs an X display to draw on. Open returns the one named by DISPLAY when that is
 * set and not empty; otherwise it starts Xvfb on a free number and waits until its socket exists.
 * The object owns only a server it started, so Dispose must be called to end that process. A null
 * result comes with the reason in the out parameter.
 */
using System.Diagnostics;

namespace Fletch.Bench.Startup;

/// <summary>The DISPLAY the window runs use: the current one, or a private Xvfb started here and stopped on dispose.</summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _server;

    public string Name { get; }

    private VirtualDisplay(string name, Process? server)
    {
        Name = name;
        _server = server;
    }

    public static VirtualDisplay? Open(out string? problem)
    {
        problem = null;
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } current) return new VirtualDisplay(current, null);
        string? xvfb = BenchPaths.Which("Xvfb");
        if (xvfb is null)
        {
            problem = "no display and no Xvfb (apt-get install xvfb)";
            return null;
        }
        // The first number tried depends on this process's id, so that runs side by side tend to
        // start apart: id 12345 gives 600 + 145 = 745.
        for (int n = 600 + Environment.ProcessId % 200; n < 1000; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi);
            if (p is null) continue;
            // Both redirected pipes must be drained, or the server could block on a full one.
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            // Waits up to about 5 s (100 times 50 ms); a server that exits early ends the wait and
            // the next number is tried.
            for (int i = 0; i < 100 && !p.HasExited; i++)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}")) return new VirtualDisplay($":{n}", p);
                Thread.Sleep(50);
            }
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        problem = "Xvfb could not be started";
        return null;
    }

    public void Dispose()
    {
        if (_server is null) return;
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit(5000);
        }
        _server.Dispose();
    }
}
