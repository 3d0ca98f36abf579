namespace Fletch.Engine;

/// <summary>A value in a scene file does not fit its field. <see cref="Where"/> is the path inside the field ("[2].min").</summary>
internal sealed class SceneValueException(string message, string where = "") : Exception(message)
{
    public string Where { get; } = where;

    public SceneValueException Inside(string step) => new(Message, step + Where);
}

