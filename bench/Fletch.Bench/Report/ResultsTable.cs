/*
 * Turns the results of one run into the text a person reads. Format builds the case rows as
 * strings before it prints any, because a column is as wide as its longest cell, then appends the
 * phase breakdowns and the scaling, physics, render and startup summaries. It ends with the
 * verdicts it pulls from Check, followed by the caller's notes. Check works from the results and
 * Targets alone, so it can be called without Format. Both send their fractional figures through F,
 * and no state is kept between calls.
 */
using System.Globalization;
using System.Text;
using Fletch.Bench.Harness;
using Fletch.Bench.Render;

namespace Fletch.Bench.Report;

/// <summary>The printed table: one line per case, then the render comparison and each target met or missed.</summary>
public static class ResultsTable
{
    /// <summary>
    /// Keeps the decimal point a point whatever the machine's locale, so tables from different
    /// machines can be compared.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static string Format(BenchResults results, IEnumerable<string> notes)
    {
        var (levels, stress) = (results.Levels, results.Stress);
        var render = results.Render;
        var sb = new StringBuilder();
        var header = new[] { "case", "frames", "mean ms", "p99 ms", "max ms", "sim x", "alloc B/frame", "alloc frames", "load ms", "(build)", "cold load", "peak MB", "GCs", "objects", "outcome" };
        var rows = new List<string[]>();
        foreach (var r in levels.Concat(stress is null ? [] : [stress]).Concat(results.Scaling.Select(p => p.Result)))
        {
            // The cells follow the order of header, one for each title. A missing cell would throw
            // where the widths are measured, and an extra one where the row is padded, so a new
            // column needs a change in both places.
            rows.Add([
                r.Level, r.Frames.ToString(Inv), F(r.FrameMeanMs, 3), F(r.FrameP99Ms, 3), F(r.FrameMaxMs, 2), F(r.SimSpeed, 0),
                F(r.AllocBytesPerFrame, 1), $"{r.AllocatingFrames}/{Math.Max(0, r.Frames)}", F(r.LoadMs, 1), F(r.LoadBuildMs, 1), F(r.ColdLoadMs, 1), F(r.PeakMb, 0),
                r.Gen0Collections.ToString(Inv),
                r.Objects.ToString(Inv), r.Outcome,
            ]);
        }
        // Max throws on an empty sequence of ints, so with no rows the titles alone set the
        // widths.
        var widths = header.Select((h, i) => Math.Max(h.Length, rows.Count == 0 ? 0 : rows.Max(r => r[i].Length))).ToArray();
        // The first and last columns hold text and are padded on the right; those between are
        // padded on the left so that their digits line up. TrimEnd drops the padding after the
        // last cell.
        void Line(string[] cells) => sb.AppendLine(string.Join("  ", cells.Select((c, i) => i == 0 || i == cells.Length - 1 ? c.PadRight(widths[i]) : c.PadLeft(widths[i]))).TrimEnd());
        Line(header);
        Line(widths.Select(w => new string('-', w)).ToArray());
        foreach (var r in rows) Line(r);
        sb.AppendLine();

        foreach (var r in levels.Concat(stress is null ? [] : [stress]).Concat(results.Scaling.Select(p => p.Result)).Where(r => r.Phases.Count > 0))
        {
            sb.AppendLine($"{r.Level}: where a frame goes (mean ms, mean bytes allocated per frame)");
            // A phase below 0.0005 ms is left out unless it allocated: 0.0003 ms with 0 bytes is
            // dropped, but with 24 bytes it stays, so that no allocation goes unseen. The slowest
            // phase comes first.
            foreach (var p in r.Phases.Where(p => p.MeanMs >= 0.0005 || p.BytesPerFrame > 0).OrderByDescending(p => p.MeanMs))
                sb.AppendLine($"  {F(p.MeanMs, 4),9} ms  {F(p.BytesPerFrame, 1),9} B  {p.Phase}");
            if (r.AllocationSites.Count > 0)
            {
                sb.AppendLine($"{r.Level}: first steady-state allocations");
                foreach (var a in r.AllocationSites) sb.AppendLine("  " + a);
            }
        }

        // Both branches close the bracket opened before "us each"; the smallest field has no
        // marginal cost and takes the short one. With 1000 stickmen at 2 ms and 2000 at 3 ms, the
        // second reads 1.50 us each and 1.00 us per added one.
        if (results.Scaling.Count > 0)
            sb.AppendLine("scaling: " + string.Join(", ", results.Scaling.Select(p => $"{p.Stickmen} stickmen {F(p.Result.FrameMeanMs, 3)} ms ({F(p.MicrosPerStickman, 2)} us each" +
                (p.MarginalMicrosPerStickman(results.Scaling) is { } m ? $", {F(m, 2)} us per added one)" : ")"))));
        var physics = results.Physics;
        sb.AppendLine(physics.NotMeasured is { } whyPhysics
            ? $"physics: not measured: {whyPhysics}"
            : $"physics: engine {F(physics.EngineMs, 3)} ms per frame, bare Jitter2 {F(physics.BareMs, 3)} ms, ratio {F(physics.Ratio, 2)} ({physics.Detail})");
        sb.AppendLine(render.NotMeasured is { } why
            ? $"render: not measured: {why}"
            : $"render: game renderer {F(render.GameFrameMs, 3)} ms, raw Raylib {F(render.RawFrameMs, 3)} ms (ratio {F(render.Ratio, 2)}), " +
              $"instanced raw floor {F(render.InstancedRawFrameMs, 3)} ms (ratio {F(render.InstancedRatio, 2)}; 3D half {F(render.Game3DMs, 3)}/{F(render.Floor3DMs, 3)} ms, " +
              $"ratio {F(render.Ratio3D, 2)}; screen half {F(render.Game2DMs, 3)}/{F(render.Floor2DMs, 3)} ms, ratio {F(render.Ratio2D, 2)}); window renderer allocates " +
              $"{F(render.WindowAllocBytesPerFrame, 1)} B/frame, {render.WindowAllocatingFrames} of {render.WindowAllocFrames} frames allocating " +
              $"(first play: {F(render.WindowFirstPlayAllocBytesPerFrame, 1)} B/frame, {render.WindowFirstPlayAllocatingFrames} frames) ({render.Detail})");
        foreach (var s in results.Startup)
            sb.AppendLine(s.NotMeasured is { } whyStart
                ? $"startup ({s.Command}): not measured: {whyStart}"
                : $"startup ({s.Command}, median of {s.Runs}): game code {F(s.MainMs, 0)} ms, scene loaded {F(s.SceneLoadedMs, 0)} ms (headless), window open {F(s.WindowOpenMs, 0)} ms, first frame {F(s.FirstFrameMs, 0)} ms");
        sb.AppendLine();
        sb.AppendLine("targets:");
        foreach (var t in Check(results)) sb.AppendLine("  " + t);
        foreach (var n in notes) sb.AppendLine("note: " + n);
        return sb.ToString();
    }

    /// <summary>
    /// Yields one line per target, lazily, as the caller enumerates. Comparisons use the unrounded
    /// figures, so against a limit of 1.1 a ratio of 1.104 prints as 1.10 and is still MISSED.
    /// </summary>
    public static IEnumerable<string> Check(BenchResults results)
    {
        var (levels, stress, render) = (results.Levels, results.Stress, results.Render);
        // Both words fill six characters, and the "n/a" lines below are padded to match, so the
        // descriptions start in the same column.
        string Mark(bool ok) => ok ? "met   " : "MISSED";
        // MaxBy gives null for an empty list of records, so this test is what makes the
        // null-forgiving marks below valid. Checking only the worst level is enough: if it meets
        // the limit, so do the others.
        if (levels.Count > 0)
        {
            var worstAlloc = levels.MaxBy(l => l.AllocBytesPerFrame)!;
            yield return $"{Mark(worstAlloc.AllocBytesPerFrame <= Targets.SteadyAllocBytes)} no allocation per frame in a level's steady state (worst: {worstAlloc.Level}, {F(worstAlloc.AllocBytesPerFrame, 1)} B/frame)";
            var mostFrames = levels.MaxBy(l => l.AllocatingFrames)!;
            yield return $"{Mark(mostFrames.AllocatingFrames <= Targets.AllocatingFrames)} no allocating frame after the warm-up (most: {mostFrames.Level}, {mostFrames.AllocatingFrames} frames)";
            var worstFrame = levels.MaxBy(l => l.FrameMeanMs)!;
            yield return $"{Mark(worstFrame.FrameMeanMs <= Targets.LevelFrameMs)} level frame <= {F(Targets.LevelFrameMs, 2)} ms (worst mean: {worstFrame.Level}, {F(worstFrame.FrameMeanMs, 3)} ms)";
            var worstLoad = levels.MaxBy(l => l.LoadMs)!;
            yield return $"{Mark(worstLoad.LoadMs <= Targets.LoadMs)} level load <= {F(Targets.LoadMs, 0)} ms warm (worst: {worstLoad.Level}, {F(worstLoad.LoadMs, 1)} ms)";
            var worstCold = levels.MaxBy(l => l.ColdLoadMs)!;
            yield return $"{Mark(worstCold.ColdLoadMs <= Targets.ColdLoadMs)} level load <= {F(Targets.ColdLoadMs, 0)} ms cold (worst: {worstCold.Level}, {F(worstCold.ColdLoadMs, 1)} ms)";
        }
        if (stress is not null)
        {
            yield return $"{Mark(stress.FrameMeanMs <= Targets.StressFrameMs)} stress frame <= {F(Targets.StressFrameMs, 1)} ms (mean {F(stress.FrameMeanMs, 3)} ms, p99 {F(stress.FrameP99Ms, 3)} ms)";
            yield return $"{Mark(stress.AllocBytesPerFrame <= Targets.SteadyAllocBytes)} no allocation per stress frame ({F(stress.AllocBytesPerFrame, 1)} B/frame, {stress.AllocatingFrames} frames)";
        }
        // Matches a field of exactly 10,000 stickmen; a run without one gets no line for this
        // target.
        if (results.Scaling.FirstOrDefault(p => p.Stickmen == 10_000) is { } big)
            yield return $"{Mark(big.Result.FrameMeanMs <= Targets.Stress10kFrameMs)} 10,000 stickmen <= {F(Targets.Stress10kFrameMs, 0)} ms ({F(big.Result.FrameMeanMs, 3)} ms)";
        if (results.Scaling.Count > 1)
        {
            // Compares the dearest field with the cheapest, whatever their sizes. With a spread of
            // 1.5, costs from 2.0 to 2.8 us pass, since 2.8 is under 3.0. A single field would
            // always match itself, hence the count test.
            double lo = results.Scaling.Min(p => p.MicrosPerStickman), hi = results.Scaling.Max(p => p.MicrosPerStickman);
            yield return $"{Mark(hi <= lo * Targets.ScalingSpread)} cost per stickman flat (within {F(Targets.ScalingSpread, 2)}x: {F(lo, 2)} to {F(hi, 2)} us)";
        }
        yield return results.Physics.NotMeasured is not null
            ? "n/a    physics <= 1.2x bare Jitter2 (not measured)"
            : $"{Mark(results.Physics.Ratio <= Targets.PhysicsRatio)} physics <= {F(Targets.PhysicsRatio, 1)}x bare Jitter2 (ratio {F(results.Physics.Ratio, 2)})";
        if (render.NotMeasured is not null) yield return "n/a    renderer <= 1.1x instanced raw Raylib (not measured)";
        else
        {
            // Only the ratio to the instanced floor is judged; the one to plain raw Raylib appears
            // in Format's summary without a target.
            yield return $"{Mark(render.InstancedRatio <= Targets.InstancedRenderRatio)} renderer <= {F(Targets.InstancedRenderRatio, 1)}x instanced raw Raylib (ratio {F(render.InstancedRatio, 2)})";
            yield return $"{Mark(render.WindowAllocBytesPerFrame <= Targets.WindowAllocBytes)} window renderer allocates nothing per frame ({F(render.WindowAllocBytesPerFrame, 1)} B/frame)";
        }
        // Startups that were not measured give no verdict here; Format prints their reason in its
        // own startup lines.
        foreach (var s in results.Startup.Where(s => s.NotMeasured is null))
            yield return $"{Mark(s.FirstFrameMs <= Targets.FirstFrameMs)} first frame <= {F(Targets.FirstFrameMs, 0)} ms warm ({s.Command}: {F(s.FirstFrameMs, 0)} ms)";
    }

    private static string F(double v, int digits) => v.ToString("F" + digits, Inv);
}
