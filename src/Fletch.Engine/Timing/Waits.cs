namespace Fletch.Engine;

/// <summary>
/// Things a timed sequence can yield. Each wait object only holds its parameters; the
/// scheduler keeps the wake-up time, so one wait object can be yielded again and again
/// without allocating. Yielding null waits for the next frame; yielding an enumerator runs
/// it as a nested sequence; yielding a <see cref="Coroutine"/> waits for it to end.
/// </summary>
public abstract class YieldInstruction;

/// <summary>Waits for scaled game seconds.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Waits for real (unscaled) seconds.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Waits until just after the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Waits until the condition holds, checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Waits while the condition holds, checked once per frame.</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}
