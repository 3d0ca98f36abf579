namespace Fletch.Engine;

/// <summary>
/// A move from one state (or from any state) to another when all conditions hold and, if it has
/// one, once the exit time is reached. Triggers the conditions name are consumed when it fires.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>Index of the source state; -1 for a transition from any state.</summary>
    public int From { get; init; } = -1;

    public int To { get; init; }

    public AnimatorCondition[] Conditions { get; init; } = [];

    public bool HasExitTime { get; init; }

    /// <summary>Normalised time of the source state (1 = the end of its first pass).</summary>
    public float ExitTime { get; init; }

    /// <summary>Crossfade length in seconds of animator time.</summary>
    public float Duration { get; init; }

    /// <summary>
    /// Only for transitions from any state: whether it may fire while its target already plays.
    /// Off by default, so that a bool or int condition that stays true does not restart the state
    /// every frame.
    /// </summary>
    public bool CanTransitionToSelf { get; init; }
}
