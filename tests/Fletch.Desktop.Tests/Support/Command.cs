/*
 * Starts a program with redirected output, collects both streams while it runs, and returns them
 * with the exit code. A run past the time limit ends in an exception, not in a result.
 */
using System.Diagnostics;

namespace Fletch.Desktop.Tests.Support;

/// <summary>Runs any program to its end in a given folder and environment (HOME a temporary folder unless given).</summary>
internal static class Command
{
    public static (int Exit, string Out, string Err) Run(string program, IEnumerable<string> args, string workingDirectory,
        IReadOnlyDictionary<string, string?>? env = null, int timeoutSeconds = 120)
    {
        var psi = new ProcessStartInfo(program)
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // These defaults go in before the caller's entries, so env can still override HOME or
        // supply FLETCH_CONTENT; a null value there removes an inherited variable.
        psi.Environment["HOME"] = Path.GetTempPath();
        psi.Environment.Remove("FLETCH_CONTENT");
        foreach (var (k, v) in env ?? new Dictionary<string, string?>())
        {
            if (v is null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        using var p = Process.Start(psi)!;
        // Both reads start before the wait, since a child that fills an unread pipe would never
        // exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // Killing the whole tree also ends processes the program itself started, such as those
            // of a shell script.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not finish in {timeoutSeconds} s");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The full path of <paramref name="name"/> on PATH, or null.</summary>
    public static string? Which(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
