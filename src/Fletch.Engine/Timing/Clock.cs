namespace Fletch.Engine;

/// <summary>
/// The clocks of one world, behind the static <see cref="Time"/>: the world advances them once
/// per frame and game code reads them through <see cref="Time"/>. The rules (the pause, the
/// hit-stop, the cap on a frame's scaled time) are described there.
/// </summary>
internal sealed class Clock
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime;
    private float _holdLeft;
    private bool _frameHeld;
    private bool _paused;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public bool Paused
    {
        get => _paused;
        set
        {
            _paused = value;
            if (value) FrameDeltaTime = 0f;
        }
    }

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public float DeltaTime => InFixedTimeStep ? _fixedDeltaTime : FrameDeltaTime;

    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public float GameTime { get; private set; }

    public float FixedTime { get; set; }

    public float UnscaledTime { get; private set; }

    public float RealtimeSinceStartup { get; private set; }

    public int FrameCount { get; private set; }

    public bool InFixedTimeStep { get; set; }

    public bool Holding => _holdLeft > 0f;

    public void Hold(float realSeconds)
    {
        if (float.IsFinite(realSeconds) && realSeconds > _holdLeft) _holdLeft = realSeconds;
    }

    public void BeginFrame(float unscaledDt)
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

    public void AdvanceGameTime()
    {
        FrameDeltaTime = ScaledFrameTime();
        GameTime += FrameDeltaTime;
    }

    private float ScaledFrameTime()
        => _paused || _frameHeld ? 0f : MathF.Min(UnscaledDeltaTime * _timeScale, Time.MaximumDeltaTime);

    /// <summary>Every clock at its start, the time scale 1 and the live step the project's.</summary>
    public void Reset(float fixedTimestep)
    {
        GameTime = 0f;
        FixedTime = 0f;
        UnscaledTime = 0f;
        FrameDeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        _holdLeft = 0f;
        RealtimeSinceStartup = 0f;
        FrameCount = 0;
        _timeScale = 1f;
        Paused = false;
        _fixedDeltaTime = fixedTimestep;
        InFixedTimeStep = false;
    }
}
