using System.Diagnostics;

namespace Fletch.Game.Tests.Levels;

/// <summary>
/// Runs a piece of this test assembly in a process of its own. Some faults only show between
/// processes: .NET seeds string and <see cref="HashCode"/> hashes afresh in each one, so anything
/// whose order follows such a hash repeats within a process and changes from one to the next.
/// </summary>
public static class ChildProcess
{
    private static readonly Dictionary<string, Func<string[], TextWriter, int>> Commands = new(StringComparer.Ordinal)
    {
        ["ragdoll-trace"] = RagdollTrace.Write,
    };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || !Commands.TryGetValue(args[0], out var command))
        {
            Console.Error.WriteLine($"usage: Fletch.Game.Tests {string.Join("|", Commands.Keys)} [arguments]");
            return 2;
        }
        return command(args[1..], Console.Out);
    }

    /// <summary>Runs <paramref name="command"/> in a new process and returns what it wrote; a failed run fails the test.</summary>
    public static string Run(string command, params string[] args)
    {
        var assembly = typeof(ChildProcess).Assembly.Location;
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(assembly);
        start.ArgumentList.Add(command);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(120_000))
        {
            p.Kill();
            throw new TimeoutException($"'{command}' did not finish in two minutes");
        }
        Assert.True(p.ExitCode == 0, $"'{command}' exited with {p.ExitCode}: {stderr.Result}");
        return stdout;
    }
}
