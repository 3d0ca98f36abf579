using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// A waypoint animator that level authors put on moving props; the closing walls of a section
/// are the <see cref="AnimateObj"/> components under it.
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
}
