using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// A waypoint animator that level authors put on moving props; the closing walls of a section
/// are the <see cref="AnimateObj"/> components under it. It moves through <see cref="_Positions"/>
/// one step per <see cref="_TimeTakenPerStep"/> seconds, easing in and out of each point.
/// </summary>
public class AnimateObj : Behaviour
{
    /// <summary>Whether the waypoints are local or world positions. Nested so that it does not
    /// clash with the engine's own <see cref="Fletch.Engine.Space"/>.</summary>
    public enum Space
    {
        Local = 0,
        World = 1,
    }

    public Space _MoveSpace = Space.Local;
    public bool _IgnoreGlobalTimeScale;
    public bool _AnimateAtStart = true;
    public bool _Loop = true;
    public float _TimeTakenPerStep = 1f;
    public List<Vector3> _Positions = new();

    /// <summary>The sequence the last <see cref="AnimateObject"/> started (recycled once it has ended).</summary>
    internal Sequence? Playing { get; private set; }

    public override void Start()
    {
        if (_AnimateAtStart) AnimateObject();
    }

    /// <summary>
    /// Builds and plays the waypoint sequence. A looping sequence restarts from the pose it
    /// started at, so each cycle jumps back to the start; only a looping one may run on real time
    /// (a one-shot always follows the game's time scale). The sequence and its steps are recycled
    /// when they end (a coin collected or put back in its pool), so pickups that come and go make
    /// no new tweens once the world's spares suffice.
    /// </summary>
    public void AnimateObject()
    {
        var seq = Tween.Sequence().SetTarget(Transform).SetRecycle();
        foreach (var p in _Positions)
        {
            Tweener step = _MoveSpace == Space.Local
                ? Transform.TweenLocalPosition(p, _TimeTakenPerStep)
                : Transform.TweenPosition(p, _TimeTakenPerStep);
            seq.Append(step.SetEase(Ease.InOutSine).SetRecycle());
        }
        // An empty list plays an empty sequence; looping it would only spin on nothing.
        if (_Loop && _Positions.Count > 0)
        {
            seq.SetLoops(-1, LoopType.Restart);
            if (_IgnoreGlobalTimeScale) seq.SetUpdate(true);
        }
        Playing = seq;
    }
}
