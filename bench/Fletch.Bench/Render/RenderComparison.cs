namespace Fletch.Bench.Render;

/// <summary>Times the game's renderer drawing level 1 under a virtual X screen against a minimal Raylib program drawing the same primitives.</summary>
public static class RenderComparison
{
    public static RenderResult Run(bool quick)
    {
        _ = quick;
        return RenderResult.Skipped("the desktop renderer (Fletch.Desktop) is not in this build yet");
    }
}
