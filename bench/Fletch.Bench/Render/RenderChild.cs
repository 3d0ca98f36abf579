using System.Diagnostics;
using Fletch.Bench.Harness;
using Fletch.Desktop.Rendering;
using Fletch.Engine;
using Fletch.Game;
using Raylib_cs;

namespace Fletch.Bench.Render;

/// <summary>
/// The window side of the renderer comparison (run under a virtual X screen): plays the first
/// level for two seconds headless, holds the scene still, then takes turns, frame by frame, drawing
/// with the game's renderer and by <see cref="RawRaylibDrawer"/> from the primitives the game drew
/// (with the game's lit shader; every fourth turn with Raylib's default shader for reference) and by
/// <see cref="InstancedRawDrawer"/> (the tight floor: instanced, with the sky, trails, particles and UI),
/// in the same 540 × 960 window with the game's window flags and no frame cap. A frame is timed
/// from BeginDrawing to the end of EndDrawing (the buffer swap, which waits for the software
/// rasterizer), the median of each side is reported. The 3D half and the screen half are also
/// drawn alone on both sides (every other turn), and the CPU time of each part of the frame is
/// summed on both sides (<see cref="RenderPart"/>).
/// </summary>
public static class RenderChild
{
    public static readonly int Width = Fletch.Desktop.Hosting.WindowHost.DefaultWidth, Height = Fletch.Desktop.Hosting.WindowHost.DefaultHeight;

    public static RenderResult Run(BenchCase level, bool quick)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The same anti-aliasing the game's window would choose, so both sides match what a player gets.
        bool msaa = Fletch.Desktop.Hosting.WindowHost.ChooseMsaa(out var probe, out _);
        Raylib.SetConfigFlags((msaa ? ConfigFlags.Msaa4xHint : 0) | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(Width, Height, "fletch-bench");
        probe?.Dispose();
        if (!Raylib.IsWindowReady()) return RenderResult.Skipped("the window could not be created");
        try
        {
            var alloc = WindowAllocation.Measure(level, quick ? 1200 : 100_000, settle: 120);
            using var host = new HeadlessHost(GameModule.Headless(level.HostOptions()));
            Input.ScreenSize = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            level.Load(host);
            for (int f = 0; f < 120; f++) host.World.Frame(level.BeforeFrame(host, f));
            return Measure(host.Scene, level.Id, quick) with
            {
                WindowAllocBytesPerFrame = alloc.steady.BytesPerFrame,
                WindowAllocFrames = alloc.steady.Frames,
                WindowAllocatingFrames = alloc.steady.AllocatingFrames,
                WindowFirstPlayAllocBytesPerFrame = alloc.first.BytesPerFrame,
                WindowFirstPlayAllocatingFrames = alloc.first.AllocatingFrames,
            };
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static RenderResult Measure(Scene scene, string levelId, bool quick)
    {
        using var renderer = new SceneRenderer();
        var ctx = renderer.Context;
        // Warm up (GPU uploads, font atlas, JIT), then capture one frame's primitives.
        for (int i = 0; i < 30; i++) DrawGame(renderer, scene);
        var frame = new CapturedFrame();
        ctx.DrawObserver = (mesh, world, color) => frame.Meshes.Add((mesh, world, color));
        DrawGame(renderer, scene);
        ctx.DrawObserver = null;
        frame.ScreenUi.AddRange(renderer.LastFrame.ScreenUi);
        frame.WorldUi.AddRange(renderer.LastFrame.WorldUi);
        frame.Ribbons.AddRange(renderer.LastFrame.Ribbons);
        frame.RibbonPoints.AddRange(renderer.LastFrame.RibbonPoints);
        frame.ParticleBatches.AddRange(renderer.LastFrame.ParticleBatches);
        frame.Particles.AddRange(renderer.LastFrame.Particles);
        var cam = renderer.LastFrame.Camera;
        var clear = new Raylib_cs.Color(
            (byte)(cam.ClearColor.R * 255f), (byte)(cam.ClearColor.G * 255f), (byte)(cam.ClearColor.B * 255f), (byte)255);

        using var raw = new RawRaylibDrawer(ctx, frame, defaultShader: false);
        using var rawDefault = new RawRaylibDrawer(ctx, frame, defaultShader: true);
        var instanced = new InstancedRawDrawer(ctx, frame, cam.ClearColor);
        int rw = Raylib.GetRenderWidth(), rh = Raylib.GetRenderHeight();
        float aspect = rw / (float)rh;
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        for (int i = 0; i < 30; i++) Timed(() => raw.Draw(clear, aspect, sh));
        for (int i = 0; i < 30; i++) Timed(() => instanced.Draw(aspect, sw, sh));

        // FLETCH_BENCH_SHOTS=folder saves one picture of each side, to check they draw the same scene.
        if (Environment.GetEnvironmentVariable("FLETCH_BENCH_SHOTS") is { Length: > 0 } shots)
        {
            Directory.CreateDirectory(shots);
            Timed(() => renderer.Draw(scene), Path.Combine(shots, "render-game.png"));
            Timed(() => raw.Draw(clear, aspect, sh), Path.Combine(shots, "render-raw.png"));
            Timed(() => instanced.Draw(aspect, sw, sh), Path.Combine(shots, "render-instanced.png"));
        }

        int rounds = quick ? 4 : 10, block = quick ? 50 : 100;
        var game = new List<double>();
        var rawTimes = new List<double>();
        var gameSubmit = new List<double>();
        var rawSubmit = new List<double>();
        var rawDefaultTimes = new List<double>();
        var instancedTimes = new List<double>();
        var instancedSubmit = new List<double>();
        var game3D = new List<double>();
        var floor3D = new List<double>();
        var game2D = new List<double>();
        var floor2D = new List<double>();
        var gameParts = new long[PartCount];
        var floorParts = new long[PartCount];

        void Game3D()
        {
            renderer.Halves = RenderHalves.Scene3D;
            game3D.Add(Timed(() => renderer.Draw(scene)));
        }

        void Game2D()
        {
            renderer.Halves = RenderHalves.Screen2D;
            game2D.Add(Timed(() => renderer.Draw(scene)));
        }

        // Frame by frame in turn (not in blocks), so that every side meets the same load of a
        // shared machine: the software rasterizer's threads compete with whatever else runs.
        for (int i = 0; i < rounds * block; i++)
        {
            renderer.PartTicks = gameParts;
            game.Add(Timed(() => renderer.Draw(scene), submitMs: gameSubmit));
            renderer.PartTicks = null;
            instanced.PartTicks = floorParts;
            instancedTimes.Add(Timed(() => instanced.Draw(aspect, sw, sh), submitMs: instancedSubmit));
            instanced.PartTicks = null;
            rawTimes.Add(Timed(() => raw.Draw(clear, aspect, sh), submitMs: rawSubmit));
            if (i % 4 == 0)
            {
                rawDefaultTimes.Add(Timed(() => rawDefault.Draw(clear, aspect, Raylib.GetScreenHeight())));
                // The default shader's frame is the slowest by far, and the rasterizer is still busy
                // with it as the swap returns: the next frame's clear waits for it (1.3 ms against
                // 0.15 ms after a plain frame). One frame not timed takes that wait.
                Timed(() => raw.Draw(clear, aspect, sh));
            }
            if (i % 2 != 0) continue;
            // The two halves alone, each a whole frame (clear and swap included) on both sides,
            // with the side that goes first taking turns: a frame starts where the one before left
            // the rasterizer, and the 3D half leaves it more to finish than the screen half.
            bool gameFirst = i % 4 == 0;
            if (gameFirst) Game3D();
            floor3D.Add(Timed(() => instanced.Draw(aspect, sw, sh, RenderHalves.Scene3D)));
            if (!gameFirst) Game3D();
            if (gameFirst) Game2D();
            floor2D.Add(Timed(() => instanced.Draw(aspect, sw, sh, RenderHalves.Screen2D)));
            if (!gameFirst) Game2D();
            renderer.Halves = RenderHalves.Both;
        }
        double g = Stats.Median(game), w = Stats.Median(rawTimes);

        // Where the difference goes on the CPU: the snapshot the renderer collects every frame.
        // Timed back to back it runs from warm caches; in the frame it follows the rasterizer,
        // which has swept them, so it is also timed after sweeping them with 64 MB of writes.
        var list = new RenderList();
        var collect = new List<double>();
        var collectCold = new List<double>();
        var sweep = new byte[64 << 20];
        for (int i = 0; i < 200; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            RenderWorld.Collect(scene, list);
            collect.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            for (int k = 0; k < sweep.Length; k += 64) sweep[k]++;
            t0 = Stopwatch.GetTimestamp();
            RenderWorld.Collect(scene, list);
            collectCold.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        return new RenderResult
        {
            GameFrameMs = g,
            RawFrameMs = w,
            InstancedRawFrameMs = Stats.Median(instancedTimes),
            Game3DMs = Stats.Median(game3D),
            Floor3DMs = Stats.Median(floor3D),
            Game2DMs = Stats.Median(game2D),
            Floor2DMs = Stats.Median(floor2D),
            Detail = $"{levelId}: {frame.Meshes.Count} meshes, {frame.Triangles} triangles, {frame.Texts} texts, {frame.Shapes} UI shapes, " +
                     $"{Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} window, {game.Count} frames each, medians; " +
                     $"CPU side before the swap: game {Stats.Median(gameSubmit):0.###} ms, raw {Stats.Median(rawSubmit):0.###} ms, instanced floor {Stats.Median(instancedSubmit):0.###} ms; " +
                     $"CPU per part, game / floor (ms per frame): {Parts(gameParts, floorParts, game.Count)}; " +
                     $"instanced raw floor {instanced.Calls} calls; " +
                     $"raw with Raylib's default shader instead of the game's: {Stats.Median(rawDefaultTimes):0.###} ms; " +
                     $"of the game's CPU side: RenderWorld.Collect {Stats.Median(collect):0.###} ms, " +
                     $"{Stats.Median(collectCold):0.###} ms with the caches swept first",
        };
    }

    private static readonly int PartCount = Enum.GetValues<RenderPart>().Length;

    private static string Parts(long[] game, long[] floor, int frames)
    {
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / frames;
        return string.Join(", ", Enum.GetValues<RenderPart>().Select(p =>
            $"{p} {Ms(game[(int)p]):0.###}/{Ms(floor[(int)p]):0.###}"));
    }

    private static void DrawGame(SceneRenderer renderer, Scene scene) => Timed(() => renderer.Draw(scene));

    private static double Timed(Action draw, string? shot = null, List<double>? submitMs = null)
    {
        long t0 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        draw();
        Rlgl.DrawRenderBatchActive();
        submitMs?.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        if (shot is not null) FrameCapture.SavePng(shot);
        Raylib.EndDrawing();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }
}
