namespace Fletch.Engine;

/// <summary>Settings of the project itself, fixed for a build.</summary>
public static class ProjectSettings
{
    /// <summary>The configured physics step in seconds.</summary>
    public static float FixedTimestep { get; set; } = 0.02f;

    /// <summary>The frame time the headless host advances by default.</summary>
    public const float HeadlessFrameTime = 1f / 60f;

    /// <summary>At most this many physics steps run in one frame; the rest of the backlog is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 64;
}
