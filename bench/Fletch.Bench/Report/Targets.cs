namespace Fletch.Bench.Report;

/// <summary>The performance budget the figures are reported against.</summary>
public static class Targets
{
    /// <summary>Mean frame of a typical level.</summary>
    public const double LevelFrameMs = 0.12;
    /// <summary>Mean frame of the stress field of 1,000 enemies and 200 boxes.</summary>
    public const double StressFrameMs = 1.2;
    /// <summary>Mean frame of the field of 10,000 enemies.</summary>
    public const double Stress10kFrameMs = 12.0;
    /// <summary>The cost per enemy from the smallest to the largest field may grow by this factor at most ("flat").</summary>
    public const double ScalingSpread = 1.25;
    public const double LoadMs = 120.0;
    public const double ColdLoadMs = 300.0;
    public const double SteadyAllocBytes = 0.0;
    public const int AllocatingFrames = 0;
    /// <summary>The engine's physics phase against the bare Jitter2 replay.</summary>
    public const double PhysicsRatio = 1.2;
    /// <summary>The game's renderer against the instanced raw Raylib floor.</summary>
    public const double InstancedRenderRatio = 1.1;
    public const double WindowAllocBytes = 0.0;
    /// <summary>Window start to the first presented frame, warm.</summary>
    public const double FirstFrameMs = 500.0;
}
