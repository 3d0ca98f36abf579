using System.Globalization;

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
        var args = new List<string> { "--case", id };
        if (options.Quick) args.Add("--quick");
        if (options.Profile) args.Add("--profile");
        args.AddRange(["--stress-men", options.StressMen.ToString(CultureInfo.InvariantCulture), "--stress-boxes", options.StressBoxes.ToString(CultureInfo.InvariantCulture)]);
        return ChildRun.Run<CaseResult>(args, ResultPrefix);
    }

    public static string Line(CaseResult r) => ChildRun.Line(ResultPrefix, r);
}
