using Fletch.Bench.Harness;
using Fletch.Desktop.Rendering;
using Fletch.Engine;
using Fletch.Game;
using Raylib_cs;

namespace Fletch.Bench.Render;

/// <summary>
/// What the window renderer allocates while a level plays: the level is played from its load
/// with every frame drawn (texts change, effects come and go, the camera follows), and the bytes
/// the draw allocated on this thread are summed after the settle frames. It is played twice with
/// the same renderer, as the game keeps one renderer from level to level: the first play is where
/// its buffers grow to the level's busiest frame, the second is the steady state. The engine's
/// render snapshot (<see cref="RenderWorld.Collect"/>) is part of the draw and is counted with it.
/// </summary>
public static class WindowAllocation
{
    public sealed record Figures(double BytesPerFrame, int Frames, int AllocatingFrames, long LargestFrame);

    /// <summary>The first play's figures and the second's.</summary>
    public static (Figures first, Figures steady) Measure(BenchCase level, int maxFrames, int settle)
    {
        using var renderer = new SceneRenderer();
        var first = Play(renderer, level, maxFrames, settle);
        var steady = Play(renderer, level, maxFrames, settle);
        return (first, steady);
    }

    private static Figures Play(SceneRenderer renderer, BenchCase level, int maxFrames, int settle)
    {
        using var host = new HeadlessHost(GameModule.Headless(level.HostOptions()));
        Input.ScreenSize = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        level.Load(host);
        host.World.Frame(level.BeforeFrame(host, 0));
        long sum = 0, largest = 0;
        int counted = 0, allocating = 0, f = 0;
        while (f < maxFrames)
        {
            host.World.Frame(level.BeforeFrame(host, f + 1));
            Raylib.BeginDrawing();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            renderer.Draw(host.Scene);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            Raylib.EndDrawing();
            f++;
            if (f > settle)
            {
                counted++;
                sum += bytes;
                largest = Math.Max(largest, bytes);
                if (bytes > 0) allocating++;
            }
            if (level.Finished(host, f)) break;
        }
        return new Figures(counted > 0 ? sum / (double)counted : 0, counted, allocating, largest);
    }
}
