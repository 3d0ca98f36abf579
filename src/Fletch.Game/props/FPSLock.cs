using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// Caps the frame rate at <see cref="_FPS"/> on its first frame, which comes after the save
/// manager's creation-time cap of 60, so in a scene with both this value holds.
/// </summary>
public class FPSLock : Behaviour
{
    public int _FPS = 30;

    public override void Start() => Application.TargetFrameRate = _FPS;
}
