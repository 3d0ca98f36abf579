namespace Fletch.Engine;

/// <summary>A scene cannot be written: an object refers outside the saved files, a template's object was removed, ...</summary>
public sealed class SceneSaveException(string message, Exception? inner = null) : Exception(message, inner);
