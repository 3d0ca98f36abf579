namespace Fletch.Bench.Render;

/// <summary>The renderer comparison: the game's renderer against the same primitives drawn straight with Raylib, or why it was not measured.</summary>
public sealed record RenderResult
{
    public double GameFrameMs { get; init; }
    public double RawFrameMs { get; init; }
    public double Ratio => RawFrameMs > 0 ? GameFrameMs / RawFrameMs : 0;
    /// <summary>The same frame drawn by <see cref="InstancedRawDrawer"/>: instanced meshes, sky, trails, particles, labels, UI.</summary>
    public double InstancedRawFrameMs { get; init; }
    public double InstancedRatio => InstancedRawFrameMs > 0 ? GameFrameMs / InstancedRawFrameMs : 0;
    /// <summary>Frames of the 3D half alone (clear, sky, scene) and of the screen half alone (clear, screen UI), game and floor.</summary>
    public double Game3DMs { get; init; }
    public double Floor3DMs { get; init; }
    public double Ratio3D => Floor3DMs > 0 ? Game3DMs / Floor3DMs : 0;
    public double Game2DMs { get; init; }
    public double Floor2DMs { get; init; }
    public double Ratio2D => Floor2DMs > 0 ? Game2DMs / Floor2DMs : 0;
    /// <summary>Bytes the window renderer allocated per drawn frame while the level played a second time (after the settle frames).</summary>
    public double WindowAllocBytesPerFrame { get; init; }
    /// <summary>Frames of that play counted, and how many of them allocated.</summary>
    public int WindowAllocFrames { get; init; }
    public int WindowAllocatingFrames { get; init; }
    /// <summary>The same for the first play, where the renderer's buffers grow.</summary>
    public double WindowFirstPlayAllocBytesPerFrame { get; init; }
    public int WindowFirstPlayAllocatingFrames { get; init; }
    /// <summary>Set when nothing was measured: the reason.</summary>
    public string? NotMeasured { get; init; }
    /// <summary>What was drawn (meshes, triangles, window), for the table.</summary>
    public string Detail { get; init; } = "";

    public static RenderResult Skipped(string reason) => new() { NotMeasured = reason };
}
