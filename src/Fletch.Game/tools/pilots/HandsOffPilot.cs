using System.Numerics;

namespace Fletch.Game;

/// <summary>No steering at all after the launch tap: the arrow flies straight down the course.</summary>
public sealed class HandsOffPilot(LevelRun run) : Pilot(run)
{
    protected override Vector3? AimAt(Vector3 arrow) => null;
}
