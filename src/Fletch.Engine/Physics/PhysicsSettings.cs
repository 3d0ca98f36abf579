using System.Numerics;

namespace Fletch.Engine;

/// <summary>One world's physics settings, behind the static <see cref="Physics"/>: gravity, whether
/// queries hit triggers, the substeps and the layer collision matrix.</summary>
internal sealed class PhysicsSettings
{
    public Vector3 Gravity;
    public bool QueriesHitTriggers;
    public int SubstepCount;
    public readonly int[] CollisionMasks = new int[LayerMask.LayerCount];

    public PhysicsSettings() => Reset();

    public void Reset()
    {
        Gravity = Physics.DefaultGravity;
        QueriesHitTriggers = true;
        SubstepCount = 2;
        Array.Fill(CollisionMasks, -1);
    }

    public PhysicsSettings Copy()
    {
        var copy = new PhysicsSettings { Gravity = Gravity, QueriesHitTriggers = QueriesHitTriggers, SubstepCount = SubstepCount };
        CollisionMasks.CopyTo(copy.CollisionMasks, 0);
        return copy;
    }
}
