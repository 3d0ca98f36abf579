using System.Diagnostics;
using System.Text.Json;

namespace Fletch.Bench.Render;

/// <summary>
/// Runs the renderer comparison in a child process with a display: the current one when DISPLAY
/// is set, else a virtual one through xvfb-run; without either it is not measured, saying why.
/// </summary>
public static class RenderComparison
{
    public const string ResultPrefix = "RENDER ";

    public static RenderResult Run(bool quick)
    {
        bool haveDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        string? xvfb = haveDisplay ? null : Which("xvfb-run");
        if (!haveDisplay && xvfb is null) return RenderResult.Skipped("no display and no xvfb-run (apt-get install xvfb)");

        var psi = new ProcessStartInfo { RedirectStandardOutput = true, UseShellExecute = false, WorkingDirectory = BenchPaths.RepositoryRoot };
        string self = Environment.ProcessPath ?? "dotnet";
        var args = new List<string>();
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) args.Add(typeof(RenderComparison).Assembly.Location);
        args.Add("--render-child");
        if (quick) args.Add("--quick");
        if (xvfb is not null)
        {
            psi.FileName = xvfb;
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", self }) psi.ArgumentList.Add(a);
        }
        else psi.FileName = self;
        foreach (var a in args) psi.ArgumentList.Add(a);

        using var p = Process.Start(psi);
        if (p is null) return RenderResult.Skipped("could not start the window process");
        RenderResult? result = null;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) is not null)
        {
            if (line.StartsWith(ResultPrefix, StringComparison.Ordinal)) result = JsonSerializer.Deserialize<RenderResult>(line[ResultPrefix.Length..]);
            else Console.WriteLine(line);
        }
        p.WaitForExit();
        return result ?? RenderResult.Skipped($"the window process ended with code {p.ExitCode} and no result");
    }

    public static string Line(RenderResult r) => ResultPrefix + JsonSerializer.Serialize(r);

    private static string? Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);
}
