using System.Text;
using System.Text.Json;
using Fletch.Bench.Harness;
using Fletch.Bench.Startup;

namespace Fletch.Bench.Report;

/// <summary>
/// Writes results.json: <c>levels</c> (one object per level) and <c>stress</c> (one object), each with
/// <c>level, frame_mean_ms, frame_p99_ms, sim_speed, alloc_bytes_per_frame, alloc_frames, load_ms, peak_mb</c>;
/// <c>scaling</c>, a list of <c>{stickmen, frame_mean_ms, us_per_stickman, marginal_us_per_stickman}</c>
/// (<c>us_per_stickman</c> is the mean frame over the stickmen; the marginal cost is the frame's
/// growth from the next smaller field over the stickmen added, absent for the smallest field);
/// <c>physics: {engine_ms, bare_ms, ratio}</c>;
/// <c>render: {game_frame_ms, raw_frame_ms, ratio, instanced_raw_frame_ms, instanced_ratio,
/// scene_3d: {game_ms, floor_ms, ratio}, screen_2d: {game_ms, floor_ms, ratio}, window_alloc_bytes_per_frame, window_alloc_frames, window_first_play_alloc_bytes_per_frame}</c> (the window
/// renderer's allocation on a second play of the level; the first play is where its buffers grow);
/// <c>startup: {first_frame_ms, scene_loaded_ms, window_open_ms, main_ms}</c> of the dotnet build, with
/// <c>published</c> (the same and its <c>path</c>) when a published executable was given.
/// A part that could not run is the text "not measured: reason".
/// </summary>
public static class ResultsJson
{
    private static void Half(Utf8JsonWriter w, string name, double game, double floor, double ratio)
    {
        w.WriteStartObject(name);
        w.WriteNumber("game_ms", Math.Round(game, 4));
        w.WriteNumber("floor_ms", Math.Round(floor, 4));
        w.WriteNumber("ratio", Math.Round(ratio, 3));
        w.WriteEndObject();
    }

    public static string Write(BenchResults r)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("levels");
            foreach (var l in r.Levels) Case(w, l);
            w.WriteEndArray();
            w.WritePropertyName("stress");
            if (r.Stress is null) w.WriteStringValue("not measured: the stress case did not run");
            else Case(w, r.Stress);

            w.WriteStartArray("scaling");
            foreach (var p in r.Scaling)
            {
                w.WriteStartObject();
                w.WriteNumber("stickmen", p.Stickmen);
                w.WriteNumber("frame_mean_ms", Math.Round(p.Result.FrameMeanMs, 4));
                w.WriteNumber("us_per_stickman", Math.Round(p.MicrosPerStickman, 3));
                if (p.MarginalMicrosPerStickman(r.Scaling) is { } marginal) w.WriteNumber("marginal_us_per_stickman", Math.Round(marginal, 3));
                w.WriteEndObject();
            }
            w.WriteEndArray();

            w.WritePropertyName("physics");
            if (r.Physics.NotMeasured is { } whyPhysics) w.WriteStringValue("not measured: " + whyPhysics);
            else
            {
                w.WriteStartObject();
                w.WriteNumber("engine_ms", Math.Round(r.Physics.EngineMs, 4));
                w.WriteNumber("bare_ms", Math.Round(r.Physics.BareMs, 4));
                w.WriteNumber("ratio", Math.Round(r.Physics.Ratio, 3));
                w.WriteEndObject();
            }

            var render = r.Render;
            w.WritePropertyName("render");
            if (render.NotMeasured is { } why) w.WriteStringValue("not measured: " + why);
            else
            {
                w.WriteStartObject();
                w.WriteNumber("game_frame_ms", Math.Round(render.GameFrameMs, 4));
                w.WriteNumber("raw_frame_ms", Math.Round(render.RawFrameMs, 4));
                w.WriteNumber("ratio", Math.Round(render.Ratio, 3));
                w.WriteNumber("instanced_raw_frame_ms", Math.Round(render.InstancedRawFrameMs, 4));
                w.WriteNumber("instanced_ratio", Math.Round(render.InstancedRatio, 3));
                Half(w, "scene_3d", render.Game3DMs, render.Floor3DMs, render.Ratio3D);
                Half(w, "screen_2d", render.Game2DMs, render.Floor2DMs, render.Ratio2D);
                w.WriteNumber("window_alloc_bytes_per_frame", Math.Round(render.WindowAllocBytesPerFrame, 1));
                w.WriteNumber("window_alloc_frames", render.WindowAllocatingFrames);
                w.WriteNumber("window_first_play_alloc_bytes_per_frame", Math.Round(render.WindowFirstPlayAllocBytesPerFrame, 1));
                w.WriteEndObject();
            }

            w.WritePropertyName("startup");
            if (r.Startup.Count == 0) w.WriteStringValue("not measured: not asked for (--only)");
            else
            {
                var build = r.Startup[0];
                if (build.NotMeasured is { } whyStart) w.WriteStringValue("not measured: " + whyStart);
                else
                {
                    w.WriteStartObject();
                    Startup(w, build);
                    if (r.Startup.Count > 1)
                    {
                        w.WritePropertyName("published");
                        var exe = r.Startup[1];
                        if (exe.NotMeasured is { } whyExe) w.WriteStringValue($"not measured: {exe.Command}: {whyExe}");
                        else
                        {
                            w.WriteStartObject();
                            w.WriteString("path", exe.Command);
                            Startup(w, exe);
                            w.WriteEndObject();
                        }
                    }
                    w.WriteEndObject();
                }
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    private static void Startup(Utf8JsonWriter w, StartupFigures s)
    {
        w.WriteNumber("first_frame_ms", Math.Round(s.FirstFrameMs, 1));
        w.WriteNumber("scene_loaded_ms", Math.Round(s.SceneLoadedMs, 1));
        w.WriteNumber("window_open_ms", Math.Round(s.WindowOpenMs, 1));
        w.WriteNumber("main_ms", Math.Round(s.MainMs, 1));
    }

    private static void Case(Utf8JsonWriter w, CaseResult r)
    {
        w.WriteStartObject();
        w.WriteString("level", r.Level);
        w.WriteNumber("frame_mean_ms", Math.Round(r.FrameMeanMs, 4));
        w.WriteNumber("frame_p99_ms", Math.Round(r.FrameP99Ms, 4));
        w.WriteNumber("sim_speed", Math.Round(r.SimSpeed, 1));
        w.WriteNumber("alloc_bytes_per_frame", Math.Round(r.AllocBytesPerFrame, 1));
        w.WriteNumber("alloc_frames", r.AllocatingFrames);
        w.WriteNumber("load_ms", Math.Round(r.LoadMs, 2));
        w.WriteNumber("peak_mb", Math.Round(r.PeakMb, 1));
        w.WriteEndObject();
    }
}
