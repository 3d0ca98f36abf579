namespace Fletch.Engine;

/// <summary>Settings of the project itself. The configured physics step is kept per world (a
/// host may change it before it builds its world); the rest are fixed for a build.</summary>
public static class ProjectSettings
{
    /// <summary>The physics step a world starts with, in seconds.</summary>
    public const float DefaultFixedTimestep = 0.02f;

    /// <summary>The configured physics step in seconds.</summary>
    public static float FixedTimestep
    {
        get => WorldState.Ambient.FixedTimestep;
        set => WorldState.Ambient.FixedTimestep = value;
    }

    /// <summary>The frame time the headless host advances by default.</summary>
    public const float HeadlessFrameTime = 1f / 60f;

    /// <summary>At most this many physics steps run in one frame; the rest of the backlog is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 64;
}
