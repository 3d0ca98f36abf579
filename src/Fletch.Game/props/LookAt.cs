using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// Keeps the object's forward axis on <see cref="_Target"/> (world up): at once, or with
/// <see cref="_Lerp"/> through a look-at tween lasting one frame's scaled time step, restarted
/// every frame, so the turn trails the target a little.
/// </summary>
public class LookAt : Behaviour
{
    public bool _Lerp;
    /// <summary>Kept for scene data; the turn rate follows from the frame time.</summary>
    public float _LookAtSpeed = 10f;
    public Transform? _Target;

    public override void Update()
    {
        if (!_Target) return;
        if (!_Lerp)
        {
            Transform.LookAt(_Target.Position);
            return;
        }
        Transform.TweenLookAt(_Target.Position, Time.DeltaTime);
    }
}
