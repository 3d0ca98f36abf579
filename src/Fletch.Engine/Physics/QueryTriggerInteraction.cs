namespace Fletch.Engine;

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.QueriesHitTriggers"/> (true by default).</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}
