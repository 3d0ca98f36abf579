namespace Fletch.Engine;

/// <summary>
/// The game's clock. The host owns it and advances it once per frame; game code only reads it,
/// apart from <see cref="TimeScale"/> and <see cref="FixedDeltaTime"/>, which the game changes.
/// The project's configured physics step (<see cref="ProjectSettings.FixedTimestep"/>) is kept
/// apart from the live step, so a reloaded scene never adopts a slowed or zero step.
/// </summary>
public static class Time
{
    private static float _timeScale = 1f;
    private static float _fixedDeltaTime = ProjectSettings.FixedTimestep;
    private static float _holdLeft;
    private static bool _frameHeld;

    /// <summary>The largest scaled frame time one frame may advance, like common engines (1/3 s).</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>
    /// The pause on top of the game's own speed: while it holds, no scaled time passes and no
    /// physics step runs, whatever the game writes to <see cref="TimeScale"/> meanwhile; lifting
    /// it carries on at the scale and step the game had (or has set since). A pause takes hold at
    /// once: the rest of the frame it is made in runs with no scaled time. A scene load lifts it.
    /// </summary>
    public static bool Paused
    {
        get => _paused;
        set
        {
            _paused = value;
            if (value) FrameDeltaTime = 0f;
        }
    }

    private static bool _paused;

    /// <summary>The live physics step in scaled seconds; 0 freezes the physics world.</summary>
    public static float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Scaled time of this frame, or the physics step while a physics step runs.</summary>
    public static float DeltaTime => InFixedTimeStep ? _fixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled time of this frame, even inside a physics step.</summary>
    public static float FrameDeltaTime { get; private set; }

    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled game time since the scene started.</summary>
    public static float GameTime { get; private set; }

    /// <summary>Game time at the start of the current physics step.</summary>
    public static float FixedTime { get; private set; }

    /// <summary>Unscaled time since the scene started.</summary>
    public static float UnscaledTime { get; private set; }

    /// <summary>Unscaled time since the host started; not reset by a scene load.</summary>
    public static float RealtimeSinceStartup { get; private set; }

    public static int FrameCount { get; private set; }

    public static bool InFixedTimeStep { get; internal set; }

    /// <summary>
    /// A hit-stop: the next frames advance no scaled time (no physics step, no scaled tween or
    /// wait) until <paramref name="realSeconds"/> of real time have passed; real-time work goes
    /// on. <see cref="TimeScale"/> is not touched, so slow motion or a pause set meanwhile is
    /// what the game resumes with. A longer hold already running is kept.
    /// </summary>
    public static void Hold(float realSeconds)
    {
        if (float.IsFinite(realSeconds) && realSeconds > _holdLeft) _holdLeft = realSeconds;
    }

    /// <summary>Whether a hold is still to run out.</summary>
    public static bool Holding => _holdLeft > 0f;

    internal static void BeginFrame(float unscaledDt)
    {
        if (!float.IsFinite(unscaledDt) || unscaledDt < 0f) unscaledDt = 0f;
        UnscaledDeltaTime = unscaledDt;
        // A frame is held while at least half of it falls inside the hold.
        _frameHeld = _holdLeft > 0f && _holdLeft >= unscaledDt * 0.5f;
        _holdLeft = MathF.Max(0f, _holdLeft - unscaledDt);
        FrameDeltaTime = ScaledFrameTime();
        UnscaledTime += unscaledDt;
        RealtimeSinceStartup += unscaledDt;
        FrameCount++;
    }

    /// <summary>
    /// The frame's scaled time, once the frame's input has been handled: a pause or a speed set by
    /// a key or a button in this frame already holds for all of it.
    /// </summary>
    internal static void AdvanceGameTime()
    {
        FrameDeltaTime = ScaledFrameTime();
        GameTime += FrameDeltaTime;
    }

    private static float ScaledFrameTime()
        => Paused || _frameHeld ? 0f : MathF.Min(UnscaledDeltaTime * _timeScale, MaximumDeltaTime);

    internal static void SetFixedTime(float t) => FixedTime = t;

    /// <summary>Scene-relative clocks restart with each scene load; scale and step survive.</summary>
    internal static void ResetSceneClocks()
    {
        GameTime = 0f;
        FixedTime = 0f;
        UnscaledTime = 0f;
        FrameDeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        _holdLeft = 0f;
    }

    /// <summary>Back to a fresh process: used when a host starts.</summary>
    internal static void ResetAll()
    {
        ResetSceneClocks();
        RealtimeSinceStartup = 0f;
        FrameCount = 0;
        _timeScale = 1f;
        Paused = false;
        _fixedDeltaTime = ProjectSettings.FixedTimestep;
        InFixedTimeStep = false;
    }
}
