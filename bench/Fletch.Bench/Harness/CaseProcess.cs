using System.Diagnostics;
using System.Text.Json;

namespace Fletch.Bench.Harness;

/// <summary>
/// Runs one case in a child process of this program, so that its peak memory is its own and no
/// case inherits another's heap, caches or JIT state; the child prints one result line.
/// </summary>
public static class CaseProcess
{
    public const string ResultPrefix = "RESULT ";

    public static CaseResult Run(string id, BenchOptions options)
    {
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = false,
            UseShellExecute = false,
            WorkingDirectory = BenchPaths.RepositoryRoot,
        };
        string self = Environment.ProcessPath ?? "dotnet";
        psi.FileName = self;
        // Started as "dotnet fletch-bench.dll": the child needs the assembly too.
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(typeof(CaseProcess).Assembly.Location);
        psi.ArgumentList.Add("--case");
        psi.ArgumentList.Add(id);
        if (options.Quick) psi.ArgumentList.Add("--quick");
        if (options.Profile) psi.ArgumentList.Add("--profile");
        psi.ArgumentList.Add("--stress-men");
        psi.ArgumentList.Add(options.StressMen.ToString(System.Globalization.CultureInfo.InvariantCulture));
        psi.ArgumentList.Add("--stress-boxes");
        psi.ArgumentList.Add(options.StressBoxes.ToString(System.Globalization.CultureInfo.InvariantCulture));

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + self);
        CaseResult? result = null;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) is not null)
        {
            if (line.StartsWith(ResultPrefix, StringComparison.Ordinal))
                result = JsonSerializer.Deserialize<CaseResult>(line[ResultPrefix.Length..]);
            else Console.WriteLine(line);
        }
        p.WaitForExit();
        if (p.ExitCode != 0 || result is null)
            throw new InvalidOperationException($"case '{id}' failed (exit code {p.ExitCode}){(result is null ? ", no result" : "")}");
        return result;
    }

    public static string Line(CaseResult r) => ResultPrefix + JsonSerializer.Serialize(r);
}
