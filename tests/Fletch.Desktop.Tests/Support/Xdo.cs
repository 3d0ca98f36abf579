/*
 * Runs xdotool as a child process against the test display, one process per command, and turns a
 * non-zero exit into an exception carrying its error text. Tests first poll for the game's window
 * by title, then pass the returned id to further commands.
 */
using System.Diagnostics;

namespace Fletch.Desktop.Tests.Support;

/// <summary>Real X input through xdotool on the test display.</summary>
internal static class Xdo
{
    public static string Run(params string[] args)
    {
        var psi = new ProcessStartInfo(TestDisplay.XdotoolPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = TestDisplay.Display;
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {err}");
        return output;
    }

    /// <summary>The id of the window titled <paramref name="title"/>, waiting for it to appear.</summary>
    public static string WaitForWindow(string title, FletchProcess owner, int timeoutSeconds = 30)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (DateTime.UtcNow < deadline)
        {
            // Checked before each search, so a crash at startup fails at once with the program's
            // own error output instead of waiting out the timeout.
            if (owner.HasExited) throw new InvalidOperationException("fletch exited before its window appeared:\n" + owner.Err);
            try
            {
                // The anchors make the title match whole, but it is still read as a regular
                // expression. If several windows match, the first id printed is used.
                var id = Run("search", "--onlyvisible", "--name", $"^{title}$").Trim().Split('\n')[0];
                if (id.Length > 0) return id;
            }
            catch (InvalidOperationException) { } // no match yet
            Thread.Sleep(100);
        }
        throw new TimeoutException($"no window '{title}' after {timeoutSeconds} s");
    }
}
