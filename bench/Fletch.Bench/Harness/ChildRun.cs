using System.Diagnostics;
using System.Text.Json;

namespace Fletch.Bench.Harness;

/// <summary>
/// Runs this program again as a child with the given arguments (its own heap, caches and JIT
/// state) and reads back the one line of its output that starts with <paramref name="prefix"/>,
/// as JSON; every other line is passed through. <paramref name="wrapper"/> (a program and its
/// arguments, such as xvfb-run) starts the child when given.
/// </summary>
public static class ChildRun
{
    public static T Run<T>(IEnumerable<string> args, string prefix, IReadOnlyList<string>? wrapper = null) where T : class
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, UseShellExecute = false, WorkingDirectory = BenchPaths.RepositoryRoot };
        string self = Environment.ProcessPath ?? "dotnet";
        psi.FileName = wrapper is { Count: > 0 } ? wrapper[0] : self;
        if (wrapper is { Count: > 0 })
        {
            foreach (var a in wrapper.Skip(1)) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add(self);
        }
        // Started as "dotnet fletch-bench.dll": the child needs the assembly too.
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(typeof(ChildRun).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + psi.FileName);
        T? result = null;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) is not null)
        {
            if (line.StartsWith(prefix, StringComparison.Ordinal)) result = JsonSerializer.Deserialize<T>(line[prefix.Length..]);
            else Console.WriteLine(line);
        }
        p.WaitForExit();
        if (p.ExitCode != 0 || result is null)
            throw new InvalidOperationException($"'{string.Join(' ', args)}' failed (exit code {p.ExitCode}){(result is null ? ", no result" : "")}");
        return result;
    }

    public static string Line<T>(string prefix, T value) => prefix + JsonSerializer.Serialize(value);
}
