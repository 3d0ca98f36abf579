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
    /// <summary>The whole frame shared out over the stickmen: fixed costs (boxes, arrow, camera, HUD) included.</summary>
    public double MicrosPerStickman => Stickmen > 0 ? Result.FrameMeanMs * 1000.0 / Stickmen : 0;

    /// <summary>
    /// What each stickman added since the next smaller field of <paramref name="curve"/>: the growth
    /// of the mean frame over the growth of the crowd, so costs every field pays alike drop out.
    /// Null for the smallest field.
    /// </summary>
    public double? MarginalMicrosPerStickman(IEnumerable<ScalingPoint> curve)
    {
        var below = curve.Where(p => p.Stickmen < Stickmen).MaxBy(p => p.Stickmen);
        if (below is null) return null;
        return (Result.FrameMeanMs - below.Result.FrameMeanMs) * 1000.0 / (Stickmen - below.Stickmen);
    }
}
