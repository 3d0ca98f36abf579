using System.Globalization;
using System.Text;
using Fletch.Bench.Harness;
using Fletch.Bench.Render;

namespace Fletch.Bench.Report;

/// <summary>The printed table: one line per case, then the render comparison and each target met or missed.</summary>
public static class ResultsTable
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static string Format(IReadOnlyList<CaseResult> levels, CaseResult? stress, RenderResult render, IEnumerable<string> notes)
    {
        var sb = new StringBuilder();
        var header = new[] { "case", "frames", "mean ms", "p99 ms", "max ms", "sim x", "alloc B/frame", "alloc frames", "load ms", "(build)", "cold load", "peak MB", "GCs", "objects", "outcome" };
        var rows = new List<string[]>();
        foreach (var r in levels.Concat(stress is null ? [] : [stress]))
        {
            rows.Add([
                r.Level, r.Frames.ToString(Inv), F(r.FrameMeanMs, 3), F(r.FrameP99Ms, 3), F(r.FrameMaxMs, 2), F(r.SimSpeed, 0),
                F(r.AllocBytesPerFrame, 1), $"{r.AllocatingFrames}/{Math.Max(0, r.Frames)}", F(r.LoadMs, 1), F(r.LoadBuildMs, 1), F(r.ColdLoadMs, 1), F(r.PeakMb, 0),
                r.Gen0Collections.ToString(Inv),
                r.Objects.ToString(Inv), r.Outcome,
            ]);
        }
        var widths = header.Select((h, i) => Math.Max(h.Length, rows.Count == 0 ? 0 : rows.Max(r => r[i].Length))).ToArray();
        void Line(string[] cells) => sb.AppendLine(string.Join("  ", cells.Select((c, i) => i == 0 || i == cells.Length - 1 ? c.PadRight(widths[i]) : c.PadLeft(widths[i]))).TrimEnd());
        Line(header);
        Line(widths.Select(w => new string('-', w)).ToArray());
        foreach (var r in rows) Line(r);
        sb.AppendLine();

        foreach (var r in levels.Concat(stress is null ? [] : [stress]).Where(r => r.Phases.Count > 0))
        {
            sb.AppendLine($"{r.Level}: where a frame goes (mean ms, mean bytes allocated per frame)");
            foreach (var p in r.Phases.Where(p => p.MeanMs >= 0.0005 || p.BytesPerFrame > 0).OrderByDescending(p => p.MeanMs))
                sb.AppendLine($"  {F(p.MeanMs, 4),9} ms  {F(p.BytesPerFrame, 1),9} B  {p.Phase}");
            if (r.AllocationSites.Count > 0)
            {
                sb.AppendLine($"{r.Level}: first steady-state allocations");
                foreach (var a in r.AllocationSites) sb.AppendLine("  " + a);
            }
        }

        sb.AppendLine(render.NotMeasured is { } why
            ? $"render: not measured: {why}"
            : $"render: game renderer {F(render.GameFrameMs, 3)} ms, raw Raylib {F(render.RawFrameMs, 3)} ms, ratio {F(render.Ratio, 2)} ({render.Detail})");
        sb.AppendLine();
        sb.AppendLine("targets:");
        foreach (var t in Check(levels, stress, render)) sb.AppendLine("  " + t);
        foreach (var n in notes) sb.AppendLine("note: " + n);
        return sb.ToString();
    }

    public static IEnumerable<string> Check(IReadOnlyList<CaseResult> levels, CaseResult? stress, RenderResult render)
    {
        string Mark(bool ok) => ok ? "met   " : "MISSED";
        if (levels.Count > 0)
        {
            var worstAlloc = levels.MaxBy(l => l.AllocBytesPerFrame)!;
            yield return $"{Mark(worstAlloc.AllocBytesPerFrame <= Targets.SteadyAllocBytes)} no allocation per frame in a level's steady state (worst: {worstAlloc.Level}, {F(worstAlloc.AllocBytesPerFrame, 1)} B/frame)";
            var worstFrame = levels.MaxBy(l => l.FrameMeanMs)!;
            yield return $"{Mark(worstFrame.FrameMeanMs <= Targets.LevelFrameMs)} level frame <= {F(Targets.LevelFrameMs, 1)} ms (worst mean: {worstFrame.Level}, {F(worstFrame.FrameMeanMs, 3)} ms)";
            var worstLoad = levels.MaxBy(l => l.LoadMs)!;
            yield return $"{Mark(worstLoad.LoadMs <= Targets.LoadMs)} level load <= {F(Targets.LoadMs, 0)} ms (worst: {worstLoad.Level}, {F(worstLoad.LoadMs, 1)} ms warm, {F(worstLoad.ColdLoadMs, 1)} ms cold)";
        }
        if (stress is not null)
            yield return $"{Mark(stress.FrameMeanMs <= Targets.StressFrameMs)} stress frame <= {F(Targets.StressFrameMs, 0)} ms (mean {F(stress.FrameMeanMs, 3)} ms, p99 {F(stress.FrameP99Ms, 3)} ms)";
        yield return render.NotMeasured is not null
            ? "n/a    renderer <= 1.3x raw Raylib (not measured)"
            : $"{Mark(render.Ratio <= Targets.RenderRatio)} renderer <= {F(Targets.RenderRatio, 1)}x raw Raylib (ratio {F(render.Ratio, 2)})";
    }

    private static string F(double v, int digits) => v.ToString("F" + digits, Inv);
}
