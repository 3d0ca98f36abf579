using System.Numerics;

namespace Fletch.Engine;

/// <summary>
/// Walks its object along authored waypoints with a path tween. The path starts where the object
/// stands when it plays. <see cref="Duration"/> may change while the walk runs: the part still to
/// walk then takes proportionally longer or shorter (a panicking stickman walks it 1.6 times
/// slower). Destroying the component stops the walk where it is.
/// </summary>
public sealed class PathFollower : Behaviour
{
    /// <summary>Places to go to, in order, in world space (parent space when <see cref="IsLocal"/>).</summary>
    public List<Vector3> Waypoints = new();
    /// <summary>Seconds for one walk of the whole path.</summary>
    public float Duration = 1f;
    public Ease Ease = TweenSettings.DefaultEase;
    /// <summary>Number of walks; -1 walks without end.</summary>
    public int Loops = 1;
    public LoopType LoopType = LoopType.Restart;
    public PathType PathType = PathType.Linear;
    /// <summary>Returns to the start point at the end of each walk.</summary>
    public bool Closed;
    public bool IsLocal;
    /// <summary>Faces the point <see cref="LookAhead"/> (a fraction of the path) ahead.</summary>
    public bool OrientToPath;
    public float LookAhead = 0.01f;
    public bool IgnoreTimeScale;
    /// <summary>Starts walking on the first frame; otherwise <see cref="Play"/> starts it.</summary>
    public bool AutoPlay = true;

    private PathTweener? _tween;

    /// <summary>The running walk, if any.</summary>
    public PathTweener? Tween => _tween is { IsActive: true } ? _tween : null;

    public bool IsPlaying => _tween is { IsPlaying: true };

    public override void Start()
    {
        if (AutoPlay && _tween is null) Play();
    }

    /// <summary>Starts the walk, or resumes it if it was paused.</summary>
    public void Play()
    {
        if (_tween is { IsActive: true }) { _tween.Play(); return; }
        var t = IsLocal
            ? Transform.TweenLocalPath(Waypoints, Duration, PathType, Closed)
            : Transform.TweenPath(Waypoints, Duration, PathType, Closed);
        t.SetEase(Ease).SetLoops(Loops, LoopType).SetUpdate(IgnoreTimeScale);
        if (OrientToPath) t.SetOrientToPath(LookAhead);
        _tween = t;
    }

    public void Pause() => _tween?.Pause();

    public void Kill() => _tween?.Kill();

    public override void Update()
    {
        // Step 4 runs before the tweens (step 6), so a new duration counts from this frame.
        if (_tween is { IsActive: true } t && t.Duration != Duration) t.SetDuration(Duration);
    }

    public override void OnDestroy() => _tween?.Kill();
}
