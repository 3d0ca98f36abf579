using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// The simple player: always steers at the nearest standing enemy ahead of the arrow, at the
/// arrow's own height, and looks no further (it neither plans a line nor sees what is thrown).
/// With no enemy ahead it holds its heading.
/// </summary>
public sealed class NearestEnemyPilot(LevelRun run) : Pilot(run)
{
    protected override Vector3? AimAt(Vector3 arrow)
    {
        Vector3? best = null;
        float bestDist = float.MaxValue;
        foreach (var s in EngineObject.FindObjectsOfType<StickmanController>())
        {
            if (s._IsDead || s._Type == StickType.Rescue || !s.GameObject.ActiveInHierarchy) continue;
            var p = s.Transform.Position;
            if (p.Z < arrow.Z + 2f) continue;
            float d = Vector3.Distance(p, arrow);
            if (d < bestDist) (best, bestDist) = (new Vector3(p.X, 2f, p.Z), d);
        }
        return best;
    }
}
