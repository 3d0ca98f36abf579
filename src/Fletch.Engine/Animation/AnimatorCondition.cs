namespace Fletch.Engine;

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>
/// One test of a transition on a parameter. In controller files a condition is a short text:
/// <c>"Walk"</c> (bool or trigger set), <c>"!Throw"</c> (not set), <c>"Speed &gt; 0.1"</c>,
/// <c>"Speed &lt; 0.1"</c>, <c>"Defend == 1"</c>, <c>"Defend != 0"</c>.
/// </summary>
public readonly struct AnimatorCondition
{
    public AnimatorCondition(int parameter, AnimatorConditionMode mode, float threshold)
    {
        Parameter = parameter;
        Mode = mode;
        Threshold = threshold;
    }

    /// <summary>Index of the parameter in <see cref="AnimatorController.Parameters"/>.</summary>
    public int Parameter { get; }

    public AnimatorConditionMode Mode { get; }

    public float Threshold { get; }

    public bool IsMet(float value) => Mode switch
    {
        AnimatorConditionMode.If => value != 0f,
        AnimatorConditionMode.IfNot => value == 0f,
        AnimatorConditionMode.Greater => value > Threshold,
        AnimatorConditionMode.Less => value < Threshold,
        AnimatorConditionMode.Equals => value == Threshold,
        _ => value != Threshold,
    };
}
