/*
 * Runs a fixed list of benchmark classes as a short or default job, then copies the report and
 * returns a process exit code. The report is found on disk by file pattern, not through the
 * summaries, so the artifacts path in the config and the folder searched must stay the same.
 */
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Exporters;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Fletch.Bench.Micro;

/// <summary>
/// Runs the micro benchmarks with BenchmarkDotNet, in this process (the engine's statics are
/// per process and the generated-project toolchain would rebuild the solution with its warnings
/// as errors), and copies the GitHub-style report to bench/micro-results.md.
/// </summary>
public static class MicroRunner
{
    public static int Run(bool quick, IReadOnlyList<string> extraArgs)
    {
        var job = (quick ? Job.ShortRun : Job.Default).WithToolchain(InProcessEmitToolchain.Instance);
        string artifacts = Path.Combine(BenchPaths.BenchFolder, "BenchmarkDotNet.Artifacts");
        // JoinSummary puts all classes into one report, which is why copying a single file is
        // enough.
        var config = ManualConfig.CreateMinimumViable()
            .AddJob(job)
            .AddExporter(MarkdownExporter.GitHub)
            .WithArtifactsPath(artifacts)
            .WithOptions(ConfigOptions.JoinSummary | ConfigOptions.DisableLogFile);
        // A benchmark class runs only if it is listed here.
        var types = new[] { typeof(TransformBenchmarks), typeof(TweenBenchmarks), typeof(TweenStartBenchmarks), typeof(TriggerPassBenchmarks), typeof(RaycastBenchmarks) };
        // The switcher would prompt for a choice if it got no arguments, so an empty list goes to
        // the runner, which takes all types.
        var summaries = extraArgs.Count > 0
            ? BenchmarkSwitcher.FromTypes(types).Run([.. extraArgs], config)
            : BenchmarkRunner.Run(types, config);
        var reports = Directory.Exists(Path.Combine(artifacts, "results"))
            ? Directory.GetFiles(Path.Combine(artifacts, "results"), "*-report-github.md")
            : [];
        if (reports.Length > 0)
        {
            string target = Path.Combine(BenchPaths.BenchFolder, "micro-results.md");
            // Reports of earlier runs can remain in the folder, so the last one written is taken.
            var newest = reports.OrderByDescending(File.GetLastWriteTimeUtc).First();
            File.WriteAllText(target, "# Micro benchmarks (BenchmarkDotNet, " + (quick ? "short job" : "default job") + ")\n\n" + File.ReadAllText(newest));
            Console.WriteLine($"micro report written to {target}");
        }
        return summaries.Any(s => s.HasCriticalValidationErrors) ? 1 : 0;
    }
}
