using System.Collections;

namespace Fletch.Engine;

internal enum WaitKind { NextFrame, ScaledTime, RealTime, FixedStep, Condition, OtherCoroutine, Done }

/// <summary>A running timed sequence. Yield it from another sequence to wait for its end.</summary>
public sealed class Coroutine : YieldInstruction
{
    // The enumerator that runs now, and those it was started from (made only when one nests).
    internal IEnumerator? top;
    internal List<IEnumerator>? below;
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
        top = root;
    }

    // A spare, made at load and bound when a sequence starts; it is never handed out twice.
    internal Coroutine()
    {
        Owner = null!;
        Root = null!;
    }

    internal void Bind(Behaviour owner, IEnumerator root)
    {
        Owner = owner;
        Root = root;
        top = root;
    }

    public Behaviour Owner { get; private set; }

    internal IEnumerator Root { get; private set; }

    /// <summary>
    /// Makes handles in the running world until it holds at least <paramref name="count"/> spare
    /// ones (at load), so that the sequences started in play take a handle made then. Each handle
    /// still serves one sequence only: whoever keeps it sees that sequence end.
    /// </summary>
    public static void Reserve(int count)
    {
        var world = World.Current ?? throw new InvalidOperationException("No world is running.");
        world.Coroutines.Reserve(count);
    }

    internal void Push(IEnumerator nested)
    {
        (below ??= new List<IEnumerator>(2)).Add(top!);
        top = nested;
    }

    /// <summary>Back to the enumerator the top one was started from; false when the root ended.</summary>
    internal bool Pop()
    {
        if (below is not { Count: > 0 }) { top = null; return false; }
        top = below[^1];
        below.RemoveAt(below.Count - 1);
        return true;
    }

    internal void ClearStack()
    {
        top = null;
        below?.Clear();
    }

    /// <summary>False once the sequence ran to its end or was stopped.</summary>
    public bool IsRunning => wait != WaitKind.Done;
}
