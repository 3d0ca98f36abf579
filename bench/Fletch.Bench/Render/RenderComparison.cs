using Fletch.Bench.Harness;

namespace Fletch.Bench.Render;

/// <summary>
/// Runs the renderer comparison in a child process with a display: the current one when DISPLAY
/// is set, else a virtual one through xvfb-run; without either it is not measured, saying why.
/// </summary>
public static class RenderComparison
{
    public const string ResultPrefix = "RENDER ";

    public static RenderResult Run(bool quick, string? renderCase)
    {
        bool haveDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        string? xvfb = haveDisplay ? null : BenchPaths.Which("xvfb-run");
        if (!haveDisplay && xvfb is null) return RenderResult.Skipped("no display and no xvfb-run (apt-get install xvfb)");

        var args = new List<string> { "--render-child" };
        if (quick) args.Add("--quick");
        if (renderCase is not null) args.AddRange(["--render-case", renderCase]);
        try
        {
            return ChildRun.Run<RenderResult>(args, ResultPrefix, xvfb is null ? null : [xvfb, "-a", "-s", "-screen 0 1280x1024x24"]);
        }
        catch (InvalidOperationException e)
        {
            return RenderResult.Skipped(e.Message);
        }
    }

    public static string Line(RenderResult r) => ChildRun.Line(ResultPrefix, r);
}
