/*
 * Gives the base pilot's steering loop a moving target, interpolated from waypoints that must be
 * non-empty and in ascending Z.
 */
using System.Numerics;

namespace Fletch.Game;

/// <summary>Flies a level's authored route (z, x, y waypoints), aiming a fixed distance ahead on it.</summary>
public sealed class RoutePilot(LevelRun run, IReadOnlyList<(float Z, float X, float Y)> route) : Pilot(run)
{
    private const float LookAhead = 7f;

    protected override Vector3? AimAt(Vector3 arrow)
    {
        float z = arrow.Z + LookAhead;
        var (x, y) = At(z);
        return new Vector3(x, y, z);
    }

    private (float X, float Y) At(float z)
    {
        if (z <= route[0].Z) return (route[0].X, route[0].Y);
        for (int i = 1; i < route.Count; i++)
        {
            if (z > route[i].Z) continue;
            var a = route[i - 1];
            var b = route[i];
            // Here a.Z < z <= b.Z, so the divisor is positive; z 15 between 10 and 20 gives 0.5.
            float t = (z - a.Z) / (b.Z - a.Z);
            return (a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);
        }
        // Past the last waypoint, X and Y hold while the aim's Z keeps advancing.
        return (route[^1].X, route[^1].Y);
    }
}
