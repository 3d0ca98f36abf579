using System.Diagnostics;
using Fletch.Bench.Harness;

namespace Fletch.Bench.Startup;

/// <summary>Start-up of the game, ms from starting its process (medians of the measured runs).</summary>
public sealed record StartupFigures
{
    /// <summary>The game's own code runs: its first log line (the session's).</summary>
    public double MainMs { get; init; }
    /// <summary>A headless run has loaded the scene and started the level in its first frame (its "game_started" line; the run's exit if it has none).</summary>
    public double SceneLoadedMs { get; init; }
    /// <summary>The window is open (still hidden while the scene builds on another core): its log line, after the GL probe and the window's creation.</summary>
    public double WindowOpenMs { get; init; }
    /// <summary>A window run has presented its first frame: the line the window writes right after it (before it closes).</summary>
    public double FirstFrameMs { get; init; }
    public int Runs { get; init; }
    public string Command { get; init; } = "";
    public string? NotMeasured { get; init; }

    public static StartupFigures Skipped(string command, string reason) => new() { Command = command, NotMeasured = reason };
}

/// <summary>
/// Times the game's start-up from outside, as a player's launch: the process is started and the
/// arrival of its log lines on the console is timed (the game flushes each line). A window run of
/// one frame gives the start of the game's code, the window's opening and the first presented
/// frame (its line comes right after the frame is presented, before the window closes); a headless run of one frame gives the scene load (the level's start in the first frame
/// after the load, without GL, where a window run opens its window first).
/// One run of each first to warm the disk and the shader caches, then the measured runs. Without a
/// DISPLAY a private Xvfb is started for the window runs (its own start is not timed) and stopped.
/// </summary>
public static class StartupTimer
{
    private const string MainLine = "fletch: scene";
    private const string WindowLine = "window: ";
    private const string FirstFrameLine = "window: first frame shown";
    private const string StartedLine = "\"event\":\"game_started\"";

    private static readonly string[] Markers = [MainLine, WindowLine, FirstFrameLine, StartedLine];

    /// <summary>The dotnet build of the game: dotnet and the fletch.dll next to this program's Release build.</summary>
    public static (string file, string[] args)? DotnetBuild()
    {
        string dll = Path.Combine(BenchPaths.RepositoryRoot, "src", "Fletch.Desktop", "bin", "Release", "net10.0", "fletch.dll");
        return File.Exists(dll) ? ("dotnet", [dll]) : null;
    }

    public static StartupFigures Measure(string file, string[] prefix, int runs)
    {
        string command = string.Join(' ', prefix.Prepend(file));
        using var display = VirtualDisplay.Open(out string? problem);
        if (display is null) return StartupFigures.Skipped(command, problem ?? "no display");
        var main = new List<double>();
        var window = new List<double>();
        var first = new List<double>();
        var loaded = new List<double>();
        for (int i = 0; i <= runs; i++)
        {
            using var data = new TempFolder();
            var w = Run(file, [.. prefix, "--frames", "1", "--data-dir", data.Path], display.Name);
            if (w.error is not null) return StartupFigures.Skipped(command, w.error);
            var h = Run(file, [.. prefix, "--headless", "--frames", "1", "--data-dir", data.Path + "-headless"], display.Name);
            if (h.error is not null) return StartupFigures.Skipped(command, h.error);
            if (i == 0) continue; // the warm-up run
            if (!w.lines.TryGetValue(MainLine, out double m) || !w.lines.TryGetValue(WindowLine, out double o) || !w.lines.TryGetValue(FirstFrameLine, out double c))
                return StartupFigures.Skipped(command, $"the window run did not write the lines '{MainLine}', '{WindowLine}' and '{FirstFrameLine}'");
            main.Add(m);
            window.Add(o);
            first.Add(c);
            loaded.Add(h.lines.TryGetValue(StartedLine, out double started) ? started : h.exitMs);
        }
        return new StartupFigures
        {
            MainMs = Stats.Median(main),
            SceneLoadedMs = Stats.Median(loaded),
            WindowOpenMs = Stats.Median(window),
            FirstFrameMs = Stats.Median(first),
            Runs = runs,
            Command = command,
        };
    }

    private static (Dictionary<string, double> lines, double exitMs, string? error) Run(string file, string[] args, string display)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = BenchPaths.RepositoryRoot,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        var seen = new Dictionary<string, double>();
        var err = new System.Text.StringBuilder();
        var clock = Stopwatch.StartNew();
        using var p = new Process { StartInfo = psi };
        void Seen(string? line)
        {
            if (line is null) return;
            double at = clock.Elapsed.TotalMilliseconds;
            lock (seen)
                foreach (var marker in Markers)
                    if (line.Contains(marker, StringComparison.Ordinal)) seen.TryAdd(marker, at);
        }
        p.OutputDataReceived += (_, e) => Seen(e.Data);
        p.ErrorDataReceived += (_, e) =>
        {
            Seen(e.Data);
            if (e.Data is not null) lock (err) err.AppendLine(e.Data);
        };
        clock.Restart();
        if (!p.Start()) return (seen, 0, "could not start " + file);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            return (seen, 0, $"'{file} {string.Join(' ', args)}' did not finish in 120 s");
        }
        double exit = clock.Elapsed.TotalMilliseconds;
        p.WaitForExit();
        if (p.ExitCode != 0) return (seen, exit, $"'{file} {string.Join(' ', args)}' ended with code {p.ExitCode}: {err.ToString().Trim()}");
        lock (seen) return (new Dictionary<string, double>(seen), exit, null);
    }

    private sealed class TempFolder : IDisposable
    {
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "fletch-bench-start-" + Guid.NewGuid().ToString("N"));

        public void Dispose()
        {
            foreach (var dir in new[] { Path, Path + "-headless" })
                try { if (Directory.Exists(dir)) Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
