using System.Text;
using System.Text.Json;
using Fletch.Bench.Harness;
using Fletch.Bench.Render;

namespace Fletch.Bench.Report;

/// <summary>
/// Writes results.json: <c>levels</c> (one object per level), <c>stress</c> (one object), each with
/// <c>level, frame_mean_ms, frame_p99_ms, sim_speed, alloc_bytes_per_frame, load_ms, peak_mb</c>;
/// and <c>render</c> with <c>game_frame_ms, raw_frame_ms, ratio</c>, or the text
/// "not measured: reason" when the comparison could not run. Nothing else.
/// </summary>
public static class ResultsJson
{
    public static string Write(IReadOnlyList<CaseResult> levels, CaseResult? stress, RenderResult render)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("levels");
            foreach (var l in levels) Case(w, l);
            w.WriteEndArray();
            w.WritePropertyName("stress");
            if (stress is null) w.WriteStringValue("not measured: the stress case did not run");
            else Case(w, stress);
            w.WritePropertyName("render");
            if (render.NotMeasured is { } why) w.WriteStringValue("not measured: " + why);
            else
            {
                w.WriteStartObject();
                w.WriteNumber("game_frame_ms", Math.Round(render.GameFrameMs, 4));
                w.WriteNumber("raw_frame_ms", Math.Round(render.RawFrameMs, 4));
                w.WriteNumber("ratio", Math.Round(render.Ratio, 3));
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    private static void Case(Utf8JsonWriter w, CaseResult r)
    {
        w.WriteStartObject();
        w.WriteString("level", r.Level);
        w.WriteNumber("frame_mean_ms", Math.Round(r.FrameMeanMs, 4));
        w.WriteNumber("frame_p99_ms", Math.Round(r.FrameP99Ms, 4));
        w.WriteNumber("sim_speed", Math.Round(r.SimSpeed, 1));
        w.WriteNumber("alloc_bytes_per_frame", Math.Round(r.AllocBytesPerFrame, 1));
        w.WriteNumber("load_ms", Math.Round(r.LoadMs, 2));
        w.WriteNumber("peak_mb", Math.Round(r.PeakMb, 1));
        w.WriteEndObject();
    }
}
