namespace Fletch.Engine;

public enum AnimatorControllerParameterType { Float, Int, Bool, Trigger }

/// <summary>A named input of a controller's state machine, with the value a new animator starts with.</summary>
public sealed class AnimatorControllerParameter
{
    public AnimatorControllerParameter(string name, AnimatorControllerParameterType type, float defaultValue)
    {
        Name = name;
        Type = type;
        DefaultValue = defaultValue;
    }

    public string Name { get; }

    public AnimatorControllerParameterType Type { get; }

    /// <summary>Every kind is stored as a float: bools and triggers as 0 or 1, ints as whole numbers.</summary>
    public float DefaultValue { get; }
}
