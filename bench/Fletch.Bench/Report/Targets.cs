namespace Fletch.Bench.Report;

/// <summary>The performance budget the figures are reported against.</summary>
public static class Targets
{
    public const double LevelFrameMs = 0.5;
    public const double StressFrameMs = 8.0;
    public const double LoadMs = 200.0;
    public const double SteadyAllocBytes = 0.0;
    public const double RenderRatio = 1.3;
}
