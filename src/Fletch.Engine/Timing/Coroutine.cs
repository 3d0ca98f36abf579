using System.Collections;

namespace Fletch.Engine;

internal enum WaitKind { NextFrame, ScaledTime, RealTime, FixedStep, Condition, OtherCoroutine, Done }

/// <summary>A running timed sequence. Yield it from another sequence to wait for its end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly List<IEnumerator> stack = new(2);
    internal WaitKind wait;
    internal float wakeTime;
    internal Func<bool>? condition;
    internal bool conditionWanted;
    internal Coroutine? waitingOn;
    internal int lastFrame = -1;

    internal Coroutine(Behaviour owner, IEnumerator root)
    {
        Owner = owner;
        Root = root;
        stack.Add(root);
    }

    public Behaviour Owner { get; }

    internal IEnumerator Root { get; }

    /// <summary>False once the sequence ran to its end or was stopped.</summary>
    public bool IsRunning => wait != WaitKind.Done;
}
