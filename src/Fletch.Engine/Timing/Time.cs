namespace Fletch.Engine;

/// <summary>
/// The game's clock. The world owns it (its <see cref="Clock"/>) and advances it once per frame;
/// game code only reads it, apart from <see cref="TimeScale"/> and <see cref="FixedDeltaTime"/>,
/// which the game changes. The project's configured physics step
/// (<see cref="ProjectSettings.FixedTimestep"/>) is kept apart from the live step, so a reloaded
/// scene never adopts a slowed or zero step. On a thread with no world these read and write the
/// thread's own clock, which no frame advances.
/// </summary>
public static class Time
{
    /// <summary>The largest scaled frame time one frame may advance, like common engines (1/3 s).</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private static Clock C => WorldState.Ambient.Clock;

    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value;
    }

    /// <summary>
    /// The pause on top of the game's own speed: while it holds, no scaled time passes and no
    /// physics step runs, whatever the game writes to <see cref="TimeScale"/> meanwhile; lifting
    /// it carries on at the scale and step the game had (or has set since). A pause takes hold at
    /// once: the rest of the frame it is made in runs with no scaled time. A scene load lifts it.
    /// </summary>
    public static bool Paused
    {
        get => C.Paused;
        set => C.Paused = value;
    }

    /// <summary>The live physics step in scaled seconds; 0 freezes the physics world.</summary>
    public static float FixedDeltaTime
    {
        get => C.FixedDeltaTime;
        set => C.FixedDeltaTime = value;
    }

    /// <summary>Scaled time of this frame, or the physics step while a physics step runs.</summary>
    public static float DeltaTime => C.DeltaTime;

    /// <summary>Scaled time of this frame, even inside a physics step.</summary>
    public static float FrameDeltaTime => C.FrameDeltaTime;

    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;

    /// <summary>Scaled game time since the world started.</summary>
    public static float GameTime => C.GameTime;

    /// <summary>Game time at the start of the current physics step.</summary>
    public static float FixedTime => C.FixedTime;

    /// <summary>Unscaled time since the world started.</summary>
    public static float UnscaledTime => C.UnscaledTime;

    /// <summary>Unscaled time since the world started; not reset by a scene load.</summary>
    public static float RealtimeSinceStartup => C.RealtimeSinceStartup;

    public static int FrameCount => C.FrameCount;

    public static bool InFixedTimeStep => C.InFixedTimeStep;

    /// <summary>
    /// A hit-stop: the next frames advance no scaled time (no physics step, no scaled tween or
    /// wait) until <paramref name="realSeconds"/> of real time have passed; real-time work goes
    /// on. <see cref="TimeScale"/> is not touched, so slow motion or a pause set meanwhile is
    /// what the game resumes with. A longer hold already running is kept.
    /// </summary>
    public static void Hold(float realSeconds) => C.Hold(realSeconds);

    /// <summary>Whether a hold is still to run out.</summary>
    public static bool Holding => C.Holding;
}
