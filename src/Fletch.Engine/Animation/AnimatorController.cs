namespace Fletch.Engine;

/// <summary>
/// A state machine with one base layer: parameters, states, a default state and transitions
/// from a state or from any state. Shared by every animator that uses it; the per-object values
/// (parameters, current state, time) live on the <see cref="Animator"/>. Loaded from
/// <c>content/animation/*.controller.json</c> (see <see cref="AnimationJson"/>).
/// </summary>
public sealed class AnimatorController : Asset
{
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);

    public AnimatorController(AnimatorControllerParameter[] parameters, AnimatorState[] states, int defaultState,
        AnimatorTransition[] transitions, string[] joints)
    {
        if (states.Length == 0) throw new ArgumentException("A controller needs at least one state.");
        if ((uint)defaultState >= (uint)states.Length) throw new ArgumentOutOfRangeException(nameof(defaultState));
        Parameters = parameters;
        States = states;
        DefaultState = defaultState;
        Joints = joints;
        for (int i = 0; i < parameters.Length; i++)
            if (!_parameterIndex.TryAdd(parameters[i].Name, i)) throw new ArgumentException($"Parameter '{parameters[i].Name}' is declared twice.");
        for (int i = 0; i < states.Length; i++)
            if (!_stateIndex.TryAdd(states[i].Name, i)) throw new ArgumentException($"State '{states[i].Name}' is declared twice.");
        AnyStateTransitions = transitions.Where(t => t.From < 0).ToArray();
        _watchesClock = new bool[states.Length];
        bool anyWaits = AnyStateTransitions.Any(t => t.HasExitTime);
        for (int s = 0; s < states.Length; s++)
        {
            int from = s;
            states[s].Transitions = transitions.Where(t => t.From == from).ToArray();
            _watchesClock[s] = anyWaits || states[s].Transitions.Any(t => t.HasExitTime);
        }
    }

    public AnimatorControllerParameter[] Parameters { get; }

    public AnimatorState[] States { get; }

    public int DefaultState { get; }

    /// <summary>Transitions checked from every state, before the current state's own.</summary>
    public AnimatorTransition[] AnyStateTransitions { get; }

    /// <summary>Every joint name some clip of the controller animates; animators bind these once.</summary>
    public string[] Joints { get; }

    private readonly bool[] _watchesClock;

    /// <summary>Whether a transition that can leave <paramref name="state"/> waits for an exit time.</summary>
    internal bool WatchesClock(int state) => _watchesClock[state];

    public int FindParameter(string name) => _parameterIndex.TryGetValue(name, out var i) ? i : -1;

    public int FindState(string name) => _stateIndex.TryGetValue(name, out var i) ? i : -1;
}
