namespace Fletch.Bench.Render;

/// <summary>The renderer comparison: the game's renderer against the same primitives drawn straight with Raylib, or why it was not measured.</summary>
public sealed record RenderResult
{
    public double GameFrameMs { get; init; }
    public double RawFrameMs { get; init; }
    public double Ratio => RawFrameMs > 0 ? GameFrameMs / RawFrameMs : 0;
    /// <summary>Set when nothing was measured: the reason.</summary>
    public string? NotMeasured { get; init; }
    /// <summary>What was drawn (meshes, triangles, window), for the table.</summary>
    public string Detail { get; init; } = "";

    public static RenderResult Skipped(string reason) => new() { NotMeasured = reason };
}
