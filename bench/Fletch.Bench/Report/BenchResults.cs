using Fletch.Bench.BarePhysics;
using Fletch.Bench.Harness;
using Fletch.Bench.Render;
using Fletch.Bench.Startup;

namespace Fletch.Bench.Report;

/// <summary>Everything one run measured: what the table shows and results.json holds.</summary>
public sealed record BenchResults(
    IReadOnlyList<CaseResult> Levels,
    CaseResult? Stress,
    IReadOnlyList<ScalingPoint> Scaling,
    PhysicsResult Physics,
    RenderResult Render,
    IReadOnlyList<StartupFigures> Startup)
;

/// <summary>One field of the scaling curve: its enemies and how it played.</summary>
public sealed record ScalingPoint(int Stickmen, CaseResult Result)
{
    public double MicrosPerStickman => Stickmen > 0 ? Result.FrameMeanMs * 1000.0 / Stickmen : 0;
}
