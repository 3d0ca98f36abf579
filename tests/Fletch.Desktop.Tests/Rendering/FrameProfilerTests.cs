using Fletch.Desktop.Rendering;

namespace Fletch.Desktop.Tests.Rendering;

public class FrameProfilerTests
{
    /// <summary>A profiler on a hand-driven clock of 1000 ticks per second (1 tick = 1 ms) and allocation counter.</summary>
    private sealed class Rig
    {
        public long Now, Allocated;
        public readonly List<string> Lines = new();
        public readonly FrameProfiler Profiler;

        public Rig() => Profiler = new FrameProfiler(Lines.Add, () => Now, 1000, () => Allocated);

        /// <summary>One frame: the given milliseconds per section in loop order, with an allocation while rendering.</summary>
        public void Frame(long update, long collect, long scene3d, long ui, long gpu, long present, long allocated = 0, int draws = 0)
        {
            var p = Profiler;
            p.BeginFrame();
            Now += update; p.Lap(FrameSection.Update);
            p.BeginAllocations();
            Now += collect; p.Lap(FrameSection.Collect);
            Now += scene3d; Allocated += allocated; p.Lap(FrameSection.Scene3D);
            Now += ui; p.Lap(FrameSection.Ui);
            p.EndAllocations();
            p.CountDraws(draws, draws * 100);
            Now += gpu; p.Lap(FrameSection.Gpu);
            Now += present; p.Lap(FrameSection.Present);
            p.EndFrame();
        }
    }

    [Fact]
    public void One_line_per_second_with_section_averages_busy_time_without_the_present_and_the_worst_frame()
    {
        var rig = new Rig();
        // 50 frames of 20 ms: one second. Busy is 10 ms, but every tenth frame the 3D pass takes 6 ms more.
        for (int i = 0; i < 49; i++)
            rig.Frame(1, 1, i % 10 == 0 ? 10 : 4, 1, 3, i % 10 == 0 ? 4 : 10, allocated: i == 0 ? 5000 : 0, draws: 12);
        Assert.Empty(rig.Lines);
        rig.Frame(1, 1, 4, 1, 3, 10, draws: 12);

        var line = Assert.Single(rig.Lines);
        Assert.StartsWith("profile: 50.0 fps", line);
        Assert.Contains("| update 1.00 | collect 1.00 | 3d 4.60 | ui 1.00 | gpu 3.00 | present 9.40 |", line);
        Assert.Contains("| busy 10.60 ms (worst 16.0) |", line);
        Assert.Contains("| 12 draws, 1200 tris |", line);
        Assert.Contains("| render alloc 100 B/frame", line);
    }

    [Fact]
    public void Each_second_starts_afresh()
    {
        var rig = new Rig();
        for (int i = 0; i < 10; i++) rig.Frame(50, 10, 20, 10, 10, 0, allocated: 1000); // 100 ms frames, all busy
        for (int i = 0; i < 100; i++) rig.Frame(2, 1, 2, 1, 2, 2);                   // 10 ms frames
        Assert.Equal(2, rig.Lines.Count);
        Assert.StartsWith("profile: 10.0 fps", rig.Lines[0]);
        Assert.StartsWith("profile: 100.0 fps", rig.Lines[1]);
        Assert.Contains("busy 8.00 ms (worst 8.0)", rig.Lines[1]);
        Assert.Contains("render alloc 0 B/frame", rig.Lines[1]);
    }
}
